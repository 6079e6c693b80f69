using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The first scene's only job: wait, then open the main menu.</summary>
public sealed class FirstSceneLoader : Behaviour
{
    public const float WaitSeconds = 6f;

    public float waitSeconds = WaitSeconds;
    /// <summary>Filled while waiting, 0…1 (the boot screen's bar).</summary>
    public Image? progressBar;

    [NonSerialized] private float _started;

    protected override void Start()
    {
        _started = Time.time;
        StartRoutine(LoadNext());
    }

    protected override void Update()
    {
        if (progressBar != null) progressBar.fillAmount = waitSeconds > 0f ? Math.Clamp((Time.time - _started) / waitSeconds, 0f, 1f) : 1f;
    }

    private IEnumerator LoadNext()
    {
        yield return Wait.Seconds(waitSeconds);
        Scenes.Load(NextScene());
    }

    /// <summary>
    /// The scene the boot opens: the main menu. A run that registers the gameplay scenes without the
    /// menu (a tool starting from the boot scene) goes to the stored REGION1 level instead ("Level",
    /// 1 when none is stored).
    /// </summary>
    public static string NextScene()
    {
        if (Scenes.IsRegistered(SceneNames.MainMenu)) return SceneNames.MainMenu;
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        if (!Preferences.HasKey(PrefKeys.Level)) Preferences.SetInt(PrefKeys.Level, 1);
        return SceneNames.GamePlayPrefix + GameConstants.RegionName(GameConstants.RegionEnum.REGION1);
    }
}
