using System.Globalization;
using Trakka.Game.Shared;
using Trakka.Platform.Core;
using Trakka.Platform.Foundation;
using Trakka.Platform.Rendering;

namespace Trakka.Game.Core;

/// <summary>
/// The one model of the game's settings that the menus' settings panel and the garage's settings
/// both read when they open and write when they change something: the volumes and the graphics
/// quality (kept in the save record), the unit of speeds and the ghost switch, and the display: the
/// window's size, full screen, vertical sync and the frame cap (kept in the preferences, under
/// "Display.*"). <see cref="Apply"/> puts values into effect at once (what is heard and seen),
/// <see cref="Store"/> keeps them; a panel that is cancelled applies the values it opened with.
/// </summary>
public sealed record GameSettingsModel
{
    /// <summary>The frame caps offered, frames per second; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 0];

    /// <summary>The frame cap of a fresh install.</summary>
    public const int DefaultFrameCap = 60;

    const string WidthKey = "Display.Width";
    const string HeightKey = "Display.Height";
    const string FullScreenKey = "Display.FullScreen";
    const string VSyncKey = "Display.VSync";
    const string FrameCapKey = "Display.FrameCap";

    public float MusicVolume { get; init; } = 1f;
    public float SFXVolume { get; init; } = 1f;
    public int GraphicsQuality { get; init; } = QualitySettings.CurrentLevel;
    public ShownSpeedUnit SpeedUnit { get; init; }
    public bool Ghosts { get; init; } = true;
    public PixelSize WindowSize { get; init; } = new(1280, 720);
    public bool FullScreen { get; init; }
    public bool VSync { get; init; }

    /// <summary>Frames per second at most; 0 is no cap.</summary>
    public int FrameCap { get; init; } = DefaultFrameCap;

    /// <summary>
    /// The settings as stored, the window's as it is now: it opened as stored (<see cref="StoredDisplay"/>)
    /// unless the command line said otherwise or the player has since resized it or pressed F11, and
    /// what is on screen is what the panel shows and what Cancel puts back.
    /// </summary>
    public static GameSettingsModel Read()
    {
        var save = SaveData.Instance;
        return new GameSettingsModel
        {
            MusicVolume = save?.MusicVolume ?? 1f,
            SFXVolume = save?.SFXVolume ?? 1f,
            GraphicsQuality = save?.GraphicsQuality ?? QualitySettings.CurrentLevel,
            SpeedUnit = SpeedDisplay.Unit,
            Ghosts = GhostSetting.Enabled,
            WindowSize = Display.WindowSize,
            FullScreen = Display.FullScreen,
            VSync = Display.VSync,
            FrameCap = StoredDisplay().FrameCap ?? FrameCapNow(),
        };
    }

    /// <summary>
    /// The display settings stored, each null when nothing (or nothing sound) is stored: the window
    /// is opened with them at start-up unless the command line says otherwise.
    /// </summary>
    public static (PixelSize? Size, bool? FullScreen, bool? VSync, int? FrameCap) StoredDisplay()
    {
        PixelSize? size = null;
        if (Preferences.HasKey(WidthKey) && Preferences.HasKey(HeightKey))
        {
            var (width, height) = (Preferences.GetInt(WidthKey), Preferences.GetInt(HeightKey));
            // A size no window takes (edited by hand, a display since replaced) is left for the default.
            if (width is >= 320 and <= 16384 && height is >= 240 and <= 16384)
                size = new PixelSize(width, height);
        }
        int? cap = Preferences.HasKey(FrameCapKey) && FrameCaps.Contains(Preferences.GetInt(FrameCapKey, -1)) ? Preferences.GetInt(FrameCapKey) : null;
        return (size, Flag(FullScreenKey), Flag(VSyncKey), cap);
    }

    static bool? Flag(string key) => Preferences.GetString(key, "") switch
    {
        "True" => true,
        "False" => false,
        _ => null,
    };

    /// <summary>
    /// The frame cap offered nearest the rate in force (<see cref="Application.TargetFrameRate"/>,
    /// the display's refresh rate from the splash screen on): the smallest cap that holds it back no
    /// more than now, none for a rate above every cap (a 144 Hz display) or no rate at all.
    /// </summary>
    static int FrameCapNow()
    {
        var rate = Application.TargetFrameRate;
        if (rate <= 0)
            return 0;
        var nearest = 0;
        foreach (var cap in FrameCaps)
        {
            if (cap >= rate && (nearest == 0 || cap < nearest))
                nearest = cap;
        }
        return nearest;
    }

    /// <summary>Puts every value into effect: the mixer, the quality level, the unit and ghost switch, the window and the frame cap.</summary>
    public void Apply()
    {
        ApplyVolumes();
        QualitySettings.SetQualityLevel(GraphicsQuality);
        SpeedDisplay.Unit = SpeedUnit;
        GhostSetting.Enabled = Ghosts;
        ApplyDisplay();
    }

    /// <summary>The two volumes into the mixer.</summary>
    public void ApplyVolumes()
    {
        if (!GameManager.Instance.IsSFXControllerAvailable())
            return;
        Loom_SFXController.Instance!.SetMusicVolume(MusicVolume);
        Loom_SFXController.Instance!.SetSFXVolume(SFXVolume);
    }

    /// <summary>The window's size and full screen, vertical sync and the frame cap into effect (the window changes before the next frame).</summary>
    public void ApplyDisplay()
    {
        if (WindowSize != Display.WindowSize || FullScreen != Display.FullScreen)
            Display.SetMode(WindowSize, FullScreen);
        if (VSync != Display.VSync)
            Display.SetVSync(VSync);
        Application.TargetFrameRate = FrameCap > 0 ? FrameCap : -1;
    }

    /// <summary>Keeps every value: the save record's (saved now) and the preferences'.</summary>
    public void Store()
    {
        if (SaveData.Instance is { } save)
        {
            save.MusicVolume = MusicVolume;
            save.SFXVolume = SFXVolume;
            save.GraphicsQuality = GraphicsQuality;
            Loom_SaveSystem.SaveProgress();
        }
        SpeedDisplay.Unit = SpeedUnit;
        GhostSetting.Enabled = Ghosts;
        Preferences.SetInt(WidthKey, WindowSize.Width);
        Preferences.SetInt(HeightKey, WindowSize.Height);
        Preferences.SetString(FullScreenKey, FullScreen ? "True" : "False");
        Preferences.SetString(VSyncKey, VSync ? "True" : "False");
        Preferences.SetInt(FrameCapKey, FrameCap);
    }

    /// <summary>A frame cap as the list shows it ("60 fps", "None").</summary>
    public static string FrameCapName(int cap) => cap > 0 ? cap.ToString(CultureInfo.InvariantCulture) + " fps" : "None";
}
