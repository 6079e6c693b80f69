using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The scenes' sound sources and players, built beside what they follow; scene builders call one function each.</summary>
public static class SoundPrefabs
{
    /// <summary>Volume of the rotors' hum (their pitch follows the flight speed).</summary>
    public const float PropellerVolume = 0.45f;
    /// <summary>Pause between a door and what follows it: the chime at boarding, the register at a drop-off (s).</summary>
    public const float AfterDoorSeconds = 0.35f;
    /// <summary>The menu music waits for the screen to fade in (s).</summary>
    public const float MusicDelaySeconds = 0.5f;
    public const float MusicVolume = 0.5f;

    /// <summary>
    /// Gives the taxi's sources in <paramref name="container"/> their clips (engine, tyres, rotors)
    /// and adds the wind, horn and wings sounds. A sound left silent by an unreadable replacement
    /// file mutes its source rather than letting the component fall back to its own.
    /// </summary>
    public static TaxiSounds Taxi(MyTexiController taxi, SceneObject container, AudioSource engine, AudioSource skid, AudioSource propellers)
    {
        Give(engine, SoundBank.engine);
        Give(skid, SoundBank.tyreSqueal);
        Give(propellers, SoundBank.propellers);
        propellers.volume = PropellerVolume;
        TaxiSounds sounds = taxi.sceneObject.AddComponent<TaxiSounds>();
        sounds.taxi = taxi;
        sounds.wind = Source(container, "Wind", SoundBank.wind, loop: true);
        sounds.horn = Source(container, "Horn", SoundBank.horn, loop: true);
        sounds.horn.volume = 0.7f;
        sounds.wingsSource = Source(container, "WingServos", null, loop: false);
        sounds.wingsOpen = SoundBank.wingsOpen;
        sounds.wingsClose = SoundBank.wingsClose;
        return sounds;
    }

    /// <summary>The gameplay scene's one-shot source, the fare's sounds following the briefing panel, and the buttons' click.</summary>
    public static SoundManager Gameplay(LevelBriefingUI hud)
    {
        var root = new SceneObject("Sounds");
        SoundManager manager = Manager(root);
        JobSounds job = root.AddComponent<JobSounds>();
        job.hud = hud;
        job.source = manager.listener;
        job.doorOpens = SoundBank.door;
        job.tick = SoundBank.tick;
        job.boarded = Sequence(root, "Boarded", manager.listener!, [SoundBank.door, SoundBank.chime], [0f, AfterDoorSeconds]);
        job.paid = Sequence(root, "Paid", manager.listener!, [SoundBank.door, SoundBank.cashRegister], [0f, AfterDoorSeconds]);
        return manager;
    }

    /// <summary>The results screen's one-shot source with its success jingle and coin, and the buttons' click.</summary>
    public static SoundManager Results() => Manager(new SceneObject("Sounds"));

    /// <summary>The menus' source with the buttons' click, and their music starting once the screen is up.</summary>
    public static SoundManager Menu()
    {
        var root = new SceneObject("Sounds");
        SoundManager manager = Manager(root);
        var musicObject = new SceneObject("Music", active: false);
        musicObject.transform.SetParent(root.transform, false);
        AudioSource music = musicObject.AddComponent<AudioSource>();
        music.clip = SoundBank.menuMusic;
        music.loop = true;
        music.playOnAwake = false;
        music.channel = AudioChannel.Music;
        music.volume = MusicVolume;
        AudioSourceDelay delay = musicObject.AddComponent<AudioSourceDelay>();
        delay.delay = MusicDelaySeconds;
        delay.playOnStart = true;
        musicObject.SetActive(true);
        return manager;
    }

    private static SoundManager Manager(SceneObject root)
    {
        AudioSource source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        SoundManager manager = root.AddComponent<SoundManager>();
        manager.listener = source;
        manager.positiveSound1 = SoundBank.success;
        manager.coinSound1 = SoundBank.coin;
        ButtonClicks clicks = root.AddComponent<ButtonClicks>();
        clicks.source = source;
        clicks.click = SoundBank.click;
        return manager;
    }

    private static SoundPlayer Sequence(SceneObject root, string name, AudioSource source, AudioClip?[] clips, float[] pauses)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root.transform, false);
        SoundPlayer player = o.AddComponent<SoundPlayer>();
        player.audioSource = source;
        player.audioClips = clips;
        player.durations = pauses;
        player.onAwake = false;
        return player;
    }

    private static AudioSource Source(SceneObject container, string name, AudioClip? clip, bool loop)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(container.transform, false);
        AudioSource source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = loop;
        source.clip = clip;
        return source;
    }

    private static void Give(AudioSource source, AudioClip? clip)
    {
        source.clip = clip;
        source.mute = clip == null;
    }
}
