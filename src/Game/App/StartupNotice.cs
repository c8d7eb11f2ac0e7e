using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Storage;

namespace Gridbots.Game.App;

/// <summary>
/// Tells the player, once the start-up has finished, what it had to do on the way (a damaged library or settings
/// file moved aside): a box over the first screen with the start-up's <see cref="ContentInstaller.Notice"/> and the
/// stored preferences' damage, and a button that closes it. Nothing shows when there is nothing to tell.
/// </summary>
public sealed class StartupNotice : Trait
{
    public static readonly Rgba BoxColour = Rgba.Hex("#3A3326");
    public static readonly Rgba TextColour = Rgba.Hex("#FFE2A8");

    public ContentInstaller? Installer;

    /// <summary>The box, shown when there is a notice and hidden by its button.</summary>
    public SceneObject? Box;

    public UiText? Message;

    private bool _done;

    /// <summary>The notice shown; null until one was.</summary>
    public string? Shown { get; private set; }

    /// <summary>Makes the hidden box on a canvas of its own above the first screen, and the notice that fills it.</summary>
    private const float BoxWidth = 900, MinBoxHeight = 240, WindowMargin = 20, Side = 24, Top = 24, Bottom = 76, FontSize = 24;

    public static StartupNotice Build(Scene scene, ContentInstaller installer, int sortOrder)
    {
        var canvas = UiCanvas.Create(scene, nameof(StartupNotice), sortOrder);
        var box = UiBuild.Image(canvas.Owner, "Box", BoxColour, WidgetSprites.Panel);
        box.Fill = ImageFill.Sliced;
        box.Borders = new Vector4(WidgetSprites.PanelBorder);
        box.Rect.SetCentred(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BoxWidth, MinBoxHeight));
        var message = UiBuild.Text(box.Owner, "Message", "", FontSize, TextColour, TextAlign.Left, TextVAlign.Top);
        message.Rect.Stretch(Side, Side, Top, Bottom);
        message.RaycastTarget = false;
        // A notice too long for the tallest box is drawn smaller, so that it shows whole.
        message.BestFit = true;
        message.MinSize = 12;
        message.MaxSize = FontSize;
        var close = UiBuild.Button(box.Owner, "Close", StorageStrings.NoticeCloseLabel, 24, WidgetSprites.Button);
        close.Owner.GetTrait<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
            new Vector2(0, 20), new Vector2(140, 44));
        box.Owner.SetActive(false);
        var notice = canvas.Owner.AddTrait(new StartupNotice { Installer = installer, Box = box.Owner, Message = message });
        close.Clicked.AddListener(notice.Close);
        return notice;
    }

    protected override void OnUpdate()
    {
        if (_done || Installer is not { Finished: true }) return;
        _done = true;
        string? text = string.Join("\n\n", new[] { Installer.Notice, PreferencesNotice() }.Where(t => t != null));
        if (text.Length == 0 || Box == null) return;
        Shown = text;
        if (Message != null)
        {
            Message.Text = Shown;
            FitBox(Message);
        }
        Box.SetActive(true);
    }

    private string? PreferencesNotice()
    {
        if (World.Services.Preferences.Damage is not { } damage) return null;
        string problem = damage.Cause is System.Text.Json.JsonException parse ? JsonErrorText.Readable(parse) : damage.Problem;
        return damage.MovedTo is string aside
            ? string.Format(StorageStrings.MovedPreferencesNotice, problem, aside)
            : string.Format(StorageStrings.UnsavedPreferencesNotice, problem);
    }

    // The box grows with the message, up to the height of the layout less a margin.
    private void FitBox(UiText message)
    {
        if (Box?.GetTrait<UiRect>() is not { } rect) return;
        float height = UiText.Measure(message.Text, FontSize, true, BoxWidth - 2 * Side, World.Services.Text).Y;
        float most = (rect.Canvas?.Rect.Size.Y ?? UiCanvas.ReferenceHeight) - 2 * WindowMargin;
        rect.SetCentred(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BoxWidth, Math.Clamp(height + Top + Bottom + 2, MinBoxHeight, most)));
    }

    /// <summary>Hides the box.</summary>
    public void Close() => Box?.SetActive(false);
}
