using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The region selection: a card per region and one for training, each with its progress and its
/// lock, and a "coming soon" badge on the regions whose city is not in the game yet.
/// </summary>
public static class ModePanelPrefab
{
    private static readonly UiBox TitleBox = new(0.05f, 0.76f, 0.7f, 0.86f);
    private static readonly UiBox BackBox = new(0.8f, 0.77f, 0.95f, 0.85f);
    private static readonly UiBox Cards = new(0.05f, 0.08f, 0.95f, 0.72f);

    /// <summary>What each card shows: its button name, its region, a small heading and a name.</summary>
    private static readonly (GameConstants.RegionEnum region, string heading, string name)[] Entries =
    [
        (GameConstants.RegionEnum.REGION1, "REGION 1", CityThemes.Region1.name),
        (GameConstants.RegionEnum.REGION2, "REGION 2", CityThemes.Region2.name),
        (GameConstants.RegionEnum.REGION3, "REGION 3", "Old Town"),
        (GameConstants.RegionEnum.REGION4, "REGION 4", "Airport Ring"),
        (GameConstants.RegionEnum.REGION5, "REGION 5", CityThemes.Region5.name),
        (GameConstants.RegionEnum.TRAINING, "TRAINING", "Practice flying"),
    ];

    /// <summary>Titles of the regions for the level panel, by region value.</summary>
    public static string[] RegionTitles()
    {
        var titles = new string[GameConstants.RegionCount];
        for (int i = 0; i < titles.Length; i++) titles[i] = GameConstants.RegionName((GameConstants.RegionEnum)i);
        foreach ((GameConstants.RegionEnum region, string heading, string name) in Entries)
            titles[(int)region] = heading + "  ·  " + name.ToUpperInvariant();
        return titles;
    }

    public readonly record struct Parts(SceneObject panel, Button firstCard, Mode[] modes);

    public static Parts Build(SceneObject parent, Ui_Handler ui, StoredProgress progress)
    {
        SceneObject panel = MenuWidgets.Area("ModePanel", parent, UiBox.Whole, active: false);
        MenuWidgets.Title(panel, "CHOOSE A REGION", TitleBox);
        MenuWidgets.Back(panel, BackBox, ui.ShowMain);

        var modes = new Mode[Entries.Length];
        for (int i = 0; i < Entries.Length; i++)
        {
            UiBox box = Cards.Row(i / 3, 2, 0.06f).Column(i % 3, 3, 0.025f);
            modes[i] = Card(panel, Entries[i].region, Entries[i].heading, Entries[i].name, box, ui, progress);
        }
        return new Parts(panel, modes[0].button!, modes);
    }

    private static Mode Card(SceneObject panel, GameConstants.RegionEnum region, string heading, string name, UiBox box, Ui_Handler ui, StoredProgress progress)
    {
        // The card's object carries the Mode, so it wakes (and refreshes) each time the panel opens.
        Button card = UiBuilder.StyledButton(GameConstants.RegionName(region), panel, "", box.min, box.max, UiPalette.Card, UiPalette.TextLight, out Text unused);
        unused.sceneObject.SetActive(false);
        card.GetComponent<Image>()!.cornerRadius = MenuWidgets.CardRadius;
        SceneObject c = card.sceneObject;
        MenuWidgets.Label("Heading", c, heading, UiType.Caption, new UiBox(0.07f, 0.76f, 0.8f, 0.92f), UiPalette.TextMuted, bold: true);
        MenuWidgets.Label("Name", c, name, UiType.Heading, new UiBox(0.07f, 0.52f, 0.95f, 0.76f), UiPalette.TextLight, bold: true);
        UiBuilder.Livery("Livery", c, new(0.07f, 0.47f), new(0.45f, 0.5f), widthOverHeight: 16f);
        bool training = region == GameConstants.RegionEnum.TRAINING;
        SceneObject progressGroup = MenuWidgets.Area("ProgressGroup", c, UiBox.Whole);
        Text progressText = MenuWidgets.Label("Progress", progressGroup, "", training ? UiType.Heading : 72, new UiBox(0.07f, 0.12f, 0.7f, 0.42f), UiPalette.Yellow, bold: true);
        MenuWidgets.Label("Unit", progressGroup, training ? "NO CLOCK, NO FARES" : "LEVELS OPEN", UiType.Small, new UiBox(0.07f, 0.04f, 0.7f, 0.14f), UiPalette.TextMuted);

        Image lockIcon = MenuWidgets.Icon("Lock", c, MenuArt.Padlock, new UiBox(0.8f, 0.72f, 0.94f, 0.93f), UiPalette.TextMuted);
        SceneObject soon = UiBuilder.RoundedPanel("ComingSoon", c, new(0.07f, 0.12f), new(0.55f, 0.34f), UiPalette.Navy, radius: 14f);
        soon.GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Label("Text", soon, Mode.ComingSoonText, UiType.Caption, UiBox.Whole, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);

        // Built inactive so that its fields are in place when it first wakes.
        c.SetActive(false);
        Mode mode = c.AddComponent<Mode>();
        mode.region = region;
        mode.lockImage = lockIcon.sceneObject;
        mode.button = card;
        mode.progressText = progressText;
        mode.comingSoon = soon;
        mode.progressGroup = progressGroup;
        mode.menu = ui;
        mode.progress = progress;
        card.onClick.AddConfiguredListener(mode.Enter);
        c.SetActive(true);
        return mode;
    }
}
