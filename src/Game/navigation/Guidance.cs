using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>A paged help viewer: one page shows at a time, and its page button's highlight (the button's first child) with it.</summary>
public sealed class Guidance : Behaviour
{
    public SceneObject?[] helpImages = [];
    public Button?[] navButtons = [];
    public int currentIndex;

    protected override void Start() => ShowCurrent();

    public void Right()
    {
        if (helpImages.Length == 0) return;
        currentIndex = currentIndex + 1 >= helpImages.Length ? 0 : currentIndex + 1;
        ShowCurrent();
    }

    public void Left()
    {
        if (helpImages.Length == 0) return;
        currentIndex = currentIndex - 1 < 0 ? helpImages.Length - 1 : currentIndex - 1;
        ShowCurrent();
    }

    private void ShowCurrent()
    {
        for (int p = 0; p < helpImages.Length; p++) helpImages[p]?.SetActive(p == currentIndex);
        for (int b = 0; b < navButtons.Length; b++)
            if (navButtons[b] is { } button && button.transform.childCount > 0) button.transform.GetChild(0).sceneObject.SetActive(b == currentIndex);
    }
}
