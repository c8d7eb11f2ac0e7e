using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>
/// Shows on the loading panels how the start-up is going: a bar that fills as the starting files are copied,
/// the count of files, and what is happening, or the message that stopped the preparation.
/// </summary>
public sealed class LoadingProgress : Trait
{
    public static readonly Rgba FailureColour = new(255, 140, 120);

    public ContentInstaller? installer;

    /// <summary>The bar's fill, stretched over part of its track's width.</summary>
    public UiRect? fill;

    /// <summary>"n of m files".</summary>
    public UiText? count;

    /// <summary>What the start-up is doing, or why it stopped.</summary>
    public UiText? status;

    private (int Copied, int ToCopy) _shownCount = (-1, -1);

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float Fraction { get; private set; }

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        if (installer == null) return;
        Fraction = installer.Installed ? 1f
            : installer.FilesToCopy > 0 ? Math.Clamp(installer.FilesCopied / (float)installer.FilesToCopy, 0f, 1f)
            : 0f;
        if (fill != null && fill.AnchorMax.X != Fraction)
        {
            fill.AnchorMin = new Vector2(0, 0);
            fill.AnchorMax = new Vector2(Fraction, 1);
        }
        // The count's text is only made again when the numbers change, so a still frame makes no garbage.
        if (count != null && (installer.FilesCopied, installer.FilesToCopy) != _shownCount)
        {
            _shownCount = (installer.FilesCopied, installer.FilesToCopy);
            count.Text = installer.FilesToCopy > 0 ? $"{installer.FilesCopied} of {installer.FilesToCopy} files" : "";
        }
        if (status != null)
        {
            status.Text = installer.Failure ?? (installer.Copying ? StorageTexts.LoadingCopying : "");
            if (installer.Failure != null) status.Color = FailureColour;
        }
    }
}
