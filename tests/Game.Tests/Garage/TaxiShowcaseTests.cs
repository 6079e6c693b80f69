/*
 * Drives the taxi showcase, a stage of 3D models drawn into a UI picture, inside a headless host.
 * xUnit makes a new instance of the class for each test, so the constructor gives every test its
 * own showcase, with one frame already run. Tests call Show or Hide, or send pointer events to the
 * swipe object, then read the showcase's state. Where turning, swinging or the texture swap is
 * checked, frames must run between the input and the assertion.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Garage;

public class TaxiShowcaseTests : GameTestBase
{
    private readonly TaxiShowcase _showcase;

    public TaxiShowcaseTests()
    {
        SceneObject canvas = UiBuilder.Canvas("Canvas");
        _showcase = TaxiShowcasePrefab.Build(canvas, new UiBox(0.1f, 0.1f, 0.6f, 0.8f), MenuWidgets.ScreenAspect);
        host.RunFrame();
    }

    /// <summary>
    /// The stage is inactive until a model is shown, so the lookup has to include inactive objects.
    /// </summary>
    private Camera ShowcaseCamera => _showcase.stage!.GetComponentInChildren<Camera>(includeInactive: true)!;

    [Fact]
    public void It_draws_only_while_a_model_is_shown_and_its_picture_is_up()
    {
        Assert.False(_showcase.stage!.activeSelf);
        _showcase.Show(6);
        Assert.True(ShowcaseCamera.isActiveAndEnabled);
        // Collects the index of every active model, so this fails if model 6 is off and also if
        // another one is left on.
        Assert.Equal(new[] { 6 }, Enumerable.Range(0, TaxiModels.Count).Where(i => _showcase.models[i].activeSelf));

        // Only the parent is switched, and no frame runs before the check, so the stage has to
        // follow its picture's visibility within the same call.
        _showcase.sceneObject.transform.parent!.sceneObject.SetActive(false);
        Assert.False(_showcase.stage.activeSelf);
        _showcase.sceneObject.transform.parent!.sceneObject.SetActive(true);
        Assert.True(_showcase.stage.activeSelf);

        _showcase.Hide();
        Assert.False(_showcase.stage.activeSelf);
        Assert.False(_showcase.image!.enabled);
    }

    [Fact]
    public void Its_stage_is_seen_by_its_own_camera_alone()
    {
        // A culling mask has one bit per layer; equality also rejects any further layer.
        Assert.Equal(1 << TaxiShowcase.LayerIndex, ShowcaseCamera.cullingMask);
        Assert.All(_showcase.stage!.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.Equal(TaxiShowcase.LayerIndex, r.sceneObject.layer));
    }

    [Fact]
    public void The_picture_shows_the_frame_drawn_before_while_the_camera_draws_into_the_other_texture()
    {
        _showcase.Show(1);
        var drawnInto = new List<Texture?>();
        for (int i = 0; i < 3; i++)
        {
            host.RunFrame();
            Assert.Contains(_showcase.image!.texture, _showcase.pictures);
            Assert.NotSame(_showcase.image.texture, ShowcaseCamera.targetTexture);
            // The picture must now hold the texture the camera had as its target after the
            // preceding frame. The first pass has no such entry yet.
            if (i > 0) Assert.Same(drawnInto[^1], _showcase.image.texture);
            drawnInto.Add(ShowcaseCamera.targetTexture);
        }
    }

    [Fact]
    public void The_table_turns_on_its_own_and_holds_still_while_dragged_while_the_camera_swings_round()
    {
        _showcase.Show(0);
        float start = _showcase.angle;
        host.RunSeconds(1f);
        // DeltaAngle takes the short way round, so a turn from 350 to 20 degrees counts as 30.
        Assert.InRange(Mathf.DeltaAngle(start, _showcase.angle), _showcase.turnSpeed * 0.9f, _showcase.turnSpeed * 1.1f);

        float held = _showcase.angle;
        Vector3 eye = ShowcaseCamera.transform.localPosition;
        var drag = new PointerEventData { delta = new Vector2(40f, 0f) };
        _showcase.swipe!.OnPointerDown(drag);
        for (int i = 0; i < 20; i++)
        {
            _showcase.swipe.OnDrag(drag);
            host.RunFrame();
        }
        // Exact equality: not even one frame's turn may slip in during the drag.
        Assert.Equal(held, _showcase.angle);
        Vector3 swung = ShowcaseCamera.transform.localPosition;
        Assert.True(Vector3.Distance(eye, swung) > 1f, $"camera moved from {eye} to {swung}");
        // Round the subject, not away from it.
        Assert.InRange(new Vector2(swung.X, swung.Z).Length(), new Vector2(eye.X, eye.Z).Length() - 0.3f, new Vector2(eye.X, eye.Z).Length() + 0.3f);

        _showcase.swipe.OnPointerUp(drag);
        host.RunFrame();
        Assert.Equal(Vector2.Zero, _showcase.swipe.diff);
        Assert.NotEqual(held, _showcase.angle);
    }

    [Fact]
    public void A_drag_whose_two_components_cancel_leaves_the_camera_where_it_is()
    {
        _showcase.Show(0);
        host.RunFrame();
        Vector3 eye = ShowcaseCamera.transform.localPosition;
        // The components add up to 0, so a swing driven by their sum stays still, while one using
        // X alone would move the camera.
        var drag = new PointerEventData { delta = new Vector2(30f, -30f) };
        _showcase.swipe!.OnPointerDown(drag);
        for (int i = 0; i < 10; i++)
        {
            _showcase.swipe.OnDrag(drag);
            host.RunFrame();
        }
        Assert.True(Vector3.Distance(eye, ShowcaseCamera.transform.localPosition) < 1e-3f);
    }

    [Fact]
    public void A_model_index_without_a_model_keeps_the_shown_one()
    {
        _showcase.Show(2);
        // Valid indexes end at Count - 1, so this is the first one without a model.
        _showcase.Show(TaxiModels.Count);
        Assert.Equal(2, _showcase.shownIndex);
        Assert.Single(warnings);
    }
}
