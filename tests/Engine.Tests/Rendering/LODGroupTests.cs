/*
 * Checks which detail level a group picks for a camera and which of its renderers are then drawn.
 * `Fixture` builds one host, one camera and one group with two levels. The tests move the camera,
 * scale the group or replace its levels, then compare `ActiveLevel` and the names from `Drawn`.
 * With a 90° view the group's share of the view's height is 10 / (2 · distance) at scale 1, which
 * gives the expected levels. Each test must dispose its fixture, as that closes the host.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Engine.Tests.Persistence;

namespace SkyCab.Engine.Tests.Rendering;

[Collection("engine host")]
public sealed class LODGroupTests
{
    /// <summary>A 10 m group at the origin with a detailed, a plain and a shared renderer, seen by a 90° camera.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly Camera camera;
        public readonly LODGroup group;
        public readonly MeshRenderer detailed, plain, shared;

        public Fixture()
        {
            var eye = new SceneObject("eye");
            camera = eye.AddComponent<Camera>();
            camera.fieldOfView = 90f;
            var root = new SceneObject("group");
            group = root.AddComponent<LODGroup>();
            group.size = 10f;
            detailed = Renderer(root, "detailed");
            plain = Renderer(root, "plain");
            shared = Renderer(root, "shared");
            // With a 90° view, a 10 m group fills half the view's height at 10 m and a tenth of it at 50 m.
            group.SetLODs([new LOD(0.5f, [detailed, shared]), new LOD(0.1f, [plain, shared])]);
        }

        private static MeshRenderer Renderer(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(parent.transform, false);
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.mesh = Mesh.CreateCube();
            return r;
        }

        /// <summary>
        /// Names come in the fixed order detailed, plain, shared, so the tests can compare whole
        /// strings.
        /// </summary>
        public string Drawn()
        {
            var names = new List<string>();
            foreach (MeshRenderer r in new[] { detailed, plain, shared })
                if (r.DrawnAtDetailOf(camera)) names.Add(r.sceneObject.name);
            return string.Join(",", names);
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// The shares are 1, 0.56, 0.25, 0.11 and 0.06 against thresholds of 0.5 and 0.1. A level holds
    /// while the share is above its threshold, and below the last one the level is −1 and nothing
    /// is drawn.
    /// </summary>
    [Theory]
    [InlineData(5f, 0, "detailed,shared")]
    [InlineData(9f, 0, "detailed,shared")]
    [InlineData(20f, 1, "plain,shared")]
    [InlineData(45f, 1, "plain,shared")]
    [InlineData(80f, -1, "")]
    public void The_level_follows_the_groups_height_on_screen(float distance, int level, string drawn)
    {
        using var f = new Fixture();
        f.camera.transform.position = new Vector3(0f, 0f, -distance);

        Assert.Equal(level, f.group.ActiveLevel(f.camera));
        Assert.Equal(drawn, f.Drawn());
    }

    [Fact]
    public void Within_a_pass_each_camera_gets_its_own_level_and_the_next_pass_sees_a_move()
    {
        using var f = new Fixture();
        f.camera.transform.position = new Vector3(0f, 0f, -5f);
        Camera far = new SceneObject("far eye").AddComponent<Camera>();
        far.fieldOfView = 90f;
        far.transform.position = new Vector3(0f, 0f, -20f);

        // Both cameras ask under one pass number, so an answer kept for the pass must be kept per
        // camera: 5 m gives level 0 and 20 m gives level 1.
        long pass = LODGroup.NewPass();
        Assert.Equal(0, f.group.ActiveLevel(f.camera, pass));
        Assert.Equal(1, f.group.ActiveLevel(far, pass));
        Assert.False(f.plain.DrawnAtDetailOf(f.camera, pass));

        f.camera.transform.position = new Vector3(0f, 0f, -80f);
        // The new pass number is taken after the move. What the old number would answer by then is
        // not checked here.
        long next = LODGroup.NewPass();
        Assert.Equal(-1, f.group.ActiveLevel(f.camera, next));
        Assert.False(f.shared.DrawnAtDetailOf(f.camera, next));
        Assert.True(f.shared.DrawnAtDetailOf(far, next));
    }

    [Fact]
    public void Scale_and_the_reference_point_count_and_a_disabled_group_draws_everything()
    {
        using var f = new Fixture();
        f.camera.transform.position = new Vector3(0f, 0f, -80f);
        Assert.Equal("", f.Drawn());

        f.group.transform.localScale = new Vector3(2f, 2f, 2f);
        // Doubling the scale doubles the size, so the share goes from 0.0625 to 20 / 160 = 0.125,
        // over the 0.1 threshold.
        Assert.Equal(1, f.group.ActiveLevel(f.camera));

        // The point is in the group's own space, so scale 2 puts it at z = −75.
        f.group.localReferencePoint = new Vector3(0f, 0f, -37.5f); // 5 m from the eye once scaled: half the view and more
        Assert.Equal(0, f.group.ActiveLevel(f.camera));

        f.group.localReferencePoint = Vector3.Zero;
        f.group.transform.localScale = Vector3.One;
        // Scale and reference point are back at their first values, with which an enabled group
        // draws nothing at 80 m. Drawing all three is therefore due to the disabling.
        f.group.enabled = false;
        Assert.Equal("detailed,plain,shared", f.Drawn());
    }

    [Fact]
    public void New_levels_replace_the_old_ones_and_a_destroyed_group_lets_go()
    {
        using var f = new Fixture();
        f.camera.transform.position = new Vector3(0f, 0f, -20f);
        // At 20 m the share is 0.25, below 0.9, so the one renderer still in the group is culled.
        f.group.SetLODs([new LOD(0.9f, [f.plain])]);
        Assert.Equal("detailed,shared", f.Drawn()); // no longer in the group, so no longer culled by it

        SceneObject.Destroy(f.group);
        // The group is checked after a frame has run, which gives the destruction time to take
        // effect.
        f.host.RunFrame();
        Assert.Equal("detailed,plain,shared", f.Drawn());
    }

    /// <summary>
    /// Thresholds must lie within 0 and 1 and fall strictly from level to level, so two equal ones
    /// are refused too. NaN is reported as out of range, not as out of order. A refused call must
    /// leave both old levels in force, and at 20 m the share of 0.25 then selects the second.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f, "not below the level before it")]
    [InlineData(0.5f, 0.5f, "not below the level before it")]
    [InlineData(1.5f, 0.1f, "not within 0..1")]
    [InlineData(float.NaN, 0.1f, "not within 0..1")]
    [InlineData(0.5f, -0.1f, "not within 0..1")]
    public void Bad_levels_are_refused_with_a_warning_and_the_old_ones_stay(float first, float second, string reason)
    {
        using var f = new Fixture();
        using var log = new LogCapture();
        f.camera.transform.position = new Vector3(0f, 0f, -20f);

        f.group.SetLODs([new LOD(first, [f.detailed]), new LOD(second, [f.plain])]);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warn && l.Message.Contains("'group'") && l.Message.Contains(reason));
        Assert.Equal(2, f.group.lodCount);
        Assert.Equal("plain,shared", f.Drawn());
    }
}
