/*
 * Passes text between the widgets and Raylib's clipboard calls, turning null into an empty string
 * both ways.
 */
using Gridbots.Engine.Widgets;
using Raylib_cs;

namespace Gridbots.Desktop;

/// <summary>The system clipboard through the window.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
