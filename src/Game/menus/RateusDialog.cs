using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The rate-us prompt: the player points at (or selects, or presses) one of five stars, the comment
/// for that rating shows, and either the review button (4 or 5 stars, leading to the store page) or
/// the thanks button (1 to 3 stars) is offered. It opens with every star lit and the review button.
/// The screen that shows it wires the buttons to its own handlers.
/// </summary>
public sealed class RateusDialog : Behaviour
{
    /// <summary>Ratings below this many stars are thanked rather than sent to the store page.</summary>
    public const int ReviewFromStars = 4;

    /// <summary>The first prompt created.</summary>
    public static RateusDialog? instance;

    /// <summary>The prompt's root; shown and hidden by <see cref="SetActive"/>.</summary>
    public SceneObject? panel;
    public Button? reviewButton;
    public Button? thanksButton;
    /// <summary>The stars in order, one to five.</summary>
    public RateusStar[] starsArray = [];
    public Text? ratingCommentText;
    /// <summary>The comment for each star count, indexed by star index (0 = one star).</summary>
    public string[] ratingText = [];

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnable()
    {
        foreach (RateusStar star in starsArray) star.SetTweenAutoKill(true);
        ShowHideStars(starsArray.Length);
        ShowComment(starsArray.Length - 1);
        thanksButton?.sceneObject.SetActive(false);
        reviewButton?.sceneObject.SetActive(true);
        reviewButton?.Select();
    }

    protected override void OnDisable()
    {
        foreach (RateusStar star in starsArray) star.SetTweenAutoKill(false);
    }

    public void SetActive(bool isActive) => panel?.SetActive(isActive);

    public void RateUsButton_OnClick() => AGameUtils.rateUsLink();

    public void LaterButton_OnClick() { }

    /// <summary>A star was pointed at, selected or pressed; <paramref name="sender"/> is its transform.</summary>
    public void OnPointerEnter(Transform sender)
    {
        RateusStar? star = sender.sceneObject.GetComponent<RateusStar>();
        if (star == null || star.index < 0 || star.index >= starsArray.Length)
        {
            Log.Warn($"rate-us prompt: \"{sender.sceneObject.name}\" is not one of its stars; the rating stays");
            return;
        }
        int stars = star.index + 1;
        ShowHideStars(stars);
        ShowComment(star.index);
        bool thanks = stars < ReviewFromStars;
        thanksButton?.sceneObject.SetActive(thanks);
        reviewButton?.sceneObject.SetActive(!thanks);
    }

    /// <summary>Lights the first <paramref name="index"/> stars and darkens the rest.</summary>
    public void ShowHideStars(int index)
    {
        for (int i = 0; i < starsArray.Length; i++) starsArray[i].SetLit(i < index);
    }

    public void HideAllStars()
    {
        foreach (RateusStar star in starsArray) star.star?.sceneObject.SetActive(false);
    }

    /// <summary>How many stars are lit.</summary>
    public int litStars
    {
        get
        {
            int n = 0;
            foreach (RateusStar star in starsArray) if (star.isLit) n++;
            return n;
        }
    }

    private void ShowComment(int index)
    {
        if (ratingCommentText != null && index >= 0 && index < ratingText.Length) ratingCommentText.text = ratingText[index];
    }
}

/// <summary>
/// One star of the rate-us prompt. Pointing at it, selecting it with the keyboard or gamepad, or
/// pressing it rates the game with this many stars; the lit star pops in with a short scale tween.
/// </summary>
public sealed class RateusStar : Behaviour, IPointerEnterHandler, ISelectHandler
{
    /// <summary>Seconds of the pop when a star lights up (real time: the prompt also shows over a paused game).</summary>
    public const float PopSeconds = 0.2f;
    private const float PopFromScale = 0.6f;

    /// <summary>0-based position among the prompt's stars.</summary>
    public int index;
    /// <summary>The lit star image.</summary>
    public Image? star;
    /// <summary>Shown together with the lit star.</summary>
    public SceneObject? character;
    public RateusDialog? dialog;

    [NonSerialized] private Tween? _pop;
    [NonSerialized] private bool _tweenAutoKill = true;

    public bool isLit => star != null && star.sceneObject.activeSelf;

    public void OnPointerEnter(PointerEventData eventData) => Rate();

    public void OnSelect() => Rate();

    /// <summary>Rates with this star (the star's button calls it when pressed).</summary>
    public void Rate() => dialog?.OnPointerEnter(transform);

    public void SetLit(bool lit)
    {
        bool wasLit = isLit;
        star?.sceneObject.SetActive(lit);
        character?.SetActive(lit);
        if (lit && !wasLit) Pop();
    }

    /// <summary>Whether the pop tween is thrown away when it ends (true while the prompt is open) or kept for the next pop.</summary>
    public void SetTweenAutoKill(bool autoKill)
    {
        _tweenAutoKill = autoKill;
        _pop?.SetAutoKill(autoKill);
    }

    private void Pop()
    {
        if (star == null) return;
        Transform t = star.transform;
        t.localScale = new Vector3(PopFromScale);
        if (_pop is { isActive: true })
        {
            _pop.Restart();
            return;
        }
        _pop = Tween.Scale(t, 1f, PopSeconds).SetEase(Ease.OutBack).SetUpdate(true).SetAutoKill(_tweenAutoKill);
    }
}
