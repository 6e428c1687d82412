using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>
/// The player's graphics choices, kept in the preference store under "graphics/" beside the volumes.
/// Values read back are held to the choices offered, so a hand-edited or old store never breaks the
/// window. Every choice but the window's size applies at once. At the first start (nothing stored)
/// the window tries them on the machine (<see cref="GraphicsTrial"/>) and keeps what it chose, with
/// a note of why (<see cref="ChosenKey"/>); the player's own choice always wins.
/// </summary>
public sealed record GraphicsSettings
{
    public const string Prefix = "graphics/";

    /// <summary>Why the settings are what they are, when the first start chose them (cleared once the player chooses).</summary>
    public const string ChosenKey = Prefix + "Chosen";

    private static readonly string[] Keys = ["Fullscreen", "ResolutionScale", "Antialiasing", "Shadows", "FrameRateCap", "VSync"];

    /// <summary>Whether any graphics choice is kept in the store (if none, this is the first start).</summary>
    public static bool IsStored(PreferenceStore store) => Keys.Any(k => store.HasKey(Prefix + k));

    /// <summary>Frame rate caps offered; 0 means none.</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 0 };

    /// <summary>Sizes of the 3D picture against the window, drawn smaller and stretched on weak machines; the interface stays sharp.</summary>
    public static readonly float[] ResolutionScales = { 0.5f, 0.75f, 1f };

    public bool Fullscreen { get; init; }
    public float ResolutionScale { get; init; } = 1f;
    public bool Antialiasing { get; init; } = true;
    public ShadowQuality Shadows { get; init; } = ShadowQuality.Soft;
    public int FrameRateCap { get; init; } = 60;
    public bool VSync { get; init; } = true;

    public static GraphicsSettings Load(PreferenceStore store)
    {
        var d = new GraphicsSettings();
        int shadows = store.GetInt(Prefix + "Shadows", (int)d.Shadows);
        int cap = store.GetInt(Prefix + "FrameRateCap", d.FrameRateCap);
        return new GraphicsSettings
        {
            Fullscreen = store.GetInt(Prefix + "Fullscreen", d.Fullscreen ? 1 : 0) != 0,
            ResolutionScale = Nearest(ResolutionScales, store.GetFloat(Prefix + "ResolutionScale", d.ResolutionScale)),
            Antialiasing = store.GetInt(Prefix + "Antialiasing", 1) != 0,
            Shadows = Enum.IsDefined((ShadowQuality)shadows) ? (ShadowQuality)shadows : d.Shadows,
            FrameRateCap = FrameRateCaps.Contains(cap) ? cap : d.FrameRateCap,
            VSync = store.GetInt(Prefix + "VSync", 1) != 0,
        };
    }

    public void Save(PreferenceStore store)
    {
        store.SetInt(Prefix + "Fullscreen", Fullscreen ? 1 : 0);
        store.SetFloat(Prefix + "ResolutionScale", ResolutionScale);
        store.SetInt(Prefix + "Antialiasing", Antialiasing ? 1 : 0);
        store.SetInt(Prefix + "Shadows", (int)Shadows);
        store.SetInt(Prefix + "FrameRateCap", FrameRateCap);
        store.SetInt(Prefix + "VSync", VSync ? 1 : 0);
    }

    /// <summary>The settings that need no new window: shadows and resolution into the renderer, the rest into the open window.</summary>
    public void Apply(Engine engine, bool windowMode = true)
    {
        if (engine.GetSystem<RenderSystem>() is { } render)
        {
            render.Shadows = Shadows;
            render.ResolutionScale = ResolutionScale;
            render.Antialiasing = Antialiasing;
        }
        if (!DisplayCheck.IsAvailable || !Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(FrameRateCap);
        if (VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        if (windowMode && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    private static float Nearest(float[] choices, float value)
    {
        if (float.IsNaN(value)) return choices[^1];
        return choices.MinBy(c => MathF.Abs(c - value));
    }

    public static string ScaleText(float scale) => $"{MathF.Round(scale * 100):0} %";

    public static string CapText(int cap) => cap == 0 ? "No limit" : $"{cap} fps";

    public static string ShadowText(ShadowQuality q) => q switch { ShadowQuality.Off => "Off", ShadowQuality.Hard => "Sharp", _ => "Soft" };
}
