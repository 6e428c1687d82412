using Raylib_cs;

namespace Boltwork.Platform;

/// <summary>The system clipboard's text, or a stand-in for it.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>
/// The clipboard the game uses: the running engine's, which is the window's once a window is open
/// and otherwise one kept in memory (headless runs and tests), so copying and pasting work the same
/// way everywhere and two engines never share one.
/// </summary>
public static class Clipboard
{
    public static IClipboard Current
    {
        get => Engine.Current.Clipboard;
        set => Engine.Current.Clipboard = value;
    }

    public static string GetText() => Current.GetText();

    public static void SetText(string text) => Current.SetText(text);
}

/// <summary>A clipboard that is only a string in memory.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string text = "";

    public string GetText() => text;

    public void SetText(string text) => this.text = text ?? "";
}

/// <summary>The window system's clipboard through raylib; main thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
