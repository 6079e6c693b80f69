namespace SkyCab.Platform;

/// <summary>Where in the game an advert is asked for; passed with every show request.</summary>
public enum AdPlacement
{
    MainMenu = 0,
    SelectionScene = 1,
    OnSuccess = 2,
    OnFailure = 3,
    OnPause = 4,
    MidScene1 = 5,
    AppExit = 6,
    onReward = 7,
}

public enum BannerSize
{
    /// <summary>A strip along the top edge.</summary>
    TopStrip,
    /// <summary>A medium rectangle in the middle of the screen.</summary>
    Rectangle,
}

/// <summary>The service's handle for the banner slot.</summary>
public sealed class BannerView
{
    public bool IsVisible { get; internal set; }
    public AdPlacement Placement { get; internal set; }
    public BannerSize Size { get; internal set; }

    /// <summary>Raised whenever the banner appears, changes or hides (the presentation follows it).</summary>
    public event Action<BannerView>? Changed;

    internal void RaiseChanged() => Changed?.Invoke(this);
}
