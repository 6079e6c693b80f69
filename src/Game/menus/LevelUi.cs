using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// One level button of the level panel. Its level number is its place among its siblings (the
/// first child is level 1), so the grid's child order is the level order.
/// </summary>
public sealed class LevelUi : Behaviour
{
    public Image? lockImage;
    /// <summary>Offers to unlock this level by watching a rewarded video.</summary>
    public Button? SkipLevelBtn;
    /// <summary>The level button itself and its number, dimmed while the level is locked.</summary>
    public Button? button;
    public Text? numberText;
    /// <summary>The looks of an open and a locked level (plate and number colours).</summary>
    public Color openPlate = Color.white, lockedPlate = Color.white, openNumber = Color.white, lockedNumber = Color.white;

    [NonSerialized] private int _levelId;

    public bool isLocked => lockImage != null && lockImage.sceneObject.activeSelf;

    protected override void Start()
    {
        _levelId = transform.GetSiblingIndex() + 1;
        if (Preferences.GetInt(PrefKeys.UnlockAllLevels, 0) == 1) Unlock();
    }

    /// <summary>The 1-based level number; read from the sibling order if asked before the first frame.</summary>
    public int getLevelId() => _levelId > 0 ? _levelId : transform.GetSiblingIndex() + 1;

    public void Unlock()
    {
        lockImage?.sceneObject.SetActive(false);
        SkipLevelBtn?.sceneObject.SetActive(false);
        ShowLockedLook(false);
    }

    public void Lock()
    {
        lockImage?.sceneObject.SetActive(true);
        ShowLockedLook(true);
    }

    public void ActiveRewardedVideoUnlockOption() => SkipLevelBtn?.sceneObject.SetActive(true);

    public void HideRewardedVideoUnlockOption() => SkipLevelBtn?.sceneObject.SetActive(false);

    private void ShowLockedLook(bool locked)
    {
        if (numberText != null) numberText.color = locked ? lockedNumber : openNumber;
        Image? plate = button?.GetComponent<Image>();
        if (plate != null) plate.color = locked ? lockedPlate : openPlate;
    }
}
