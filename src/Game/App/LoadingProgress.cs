using System.Globalization;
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

    public ContentInstaller? Installer;

    /// <summary>The bar's fill, stretched over part of its track's width.</summary>
    public UiRect? Fill;

    /// <summary>How many of the starting files are copied (<see cref="StorageStrings.LoadingFileCount"/>).</summary>
    public UiText? Count;

    /// <summary>What the start-up is doing, or why it stopped.</summary>
    public UiText? Status;

    /// <summary>The texts and bar of a start-up under way, hidden when it stops so that its message stands alone.</summary>
    public SceneObject?[] HiddenOnFailure = [];

    private (int Copied, int ToCopy) _shownCount = (-1, -1);

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float Fraction { get; private set; }

    protected override void OnStart() => Refresh();

    protected override void OnLateUpdate() => Refresh();

    private void Refresh()
    {
        if (Installer == null) return;
        Fraction = Installer.Installed ? 1f
            : Installer.FilesToCopy > 0 ? Math.Clamp(Installer.FilesCopied / (float)Installer.FilesToCopy, 0f, 1f)
            : 0f;
        if (Fill != null && Fill.AnchorMax.X != Fraction)
        {
            Fill.AnchorMin = new Vector2(0, 0);
            Fill.AnchorMax = new Vector2(Fraction, 1);
        }
        // The count's text is only made again when the numbers change, so a still frame makes no garbage.
        if (Count != null && (Installer.FilesCopied, Installer.FilesToCopy) != _shownCount)
        {
            _shownCount = (Installer.FilesCopied, Installer.FilesToCopy);
            Count.Text = Installer.FilesToCopy > 0
                ? string.Format(CultureInfo.InvariantCulture, StorageStrings.LoadingFileCount, Installer.FilesCopied, Installer.FilesToCopy)
                : "";
        }
        if (Status != null)
        {
            Status.Text = Installer.Failure ?? (Installer.Copying ? StorageStrings.LoadingCopying : "");
            if (Installer.Failure != null) Status.Color = FailureColour;
        }
        if (Installer.Failure != null)
            foreach (var part in HiddenOnFailure)
                if (part is { ActiveSelf: true }) part.SetActive(false);
    }
}
