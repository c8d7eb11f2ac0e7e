/*
 * Assembles the game's dialogs in code and wires the traits that run them. Build is the entry
 * point: it makes the header buttons first, then the guide's bubble and cards, the save dialog and
 * the settings screen, because later steps take the objects of earlier ones. The private helpers
 * each create one widget tree and return the rect or trait that Build still has to link. Layout is
 * fixed numbers, so neighbouring offsets and sizes depend on each other. Once built, the only code
 * here that runs per frame is SliderPercent; the rest reacts through click listeners and the
 * attached traits.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Account;
using Gridbots.Game.App;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>The screens and dialogs of the game's scene, as <see cref="ScreensScene.Build"/> made them.</summary>
public sealed record ScreensParts(
    TutorialGuide Guide,
    UiRect GuideToggle,
    WorkspaceSaveDialog SaveDialog,
    UiRect SaveOpenButton,
    SoundSettingsPanel Sound,
    AccountDialogButton AccountButton,
    AccountDialog AccountDialog,
    LibrarySaveSource Library,
    TutorialStepPanel EarlyCard,
    TutorialStepPanel LateCard);

/// <summary>
/// Builds the guide's bubbles, cards and on/off button, the unit editor's save dialog, the sound settings screen
/// and the account button into the game's scene; the button opens the account screen's dialog.
/// </summary>
public static class ScreensScene
{
    /// <summary>
    /// Height of all three header buttons, and the width of the square ones. IconButton's spacing
    /// and the icon and label insets in GuideToggle are derived from it, so a change moves those
    /// too.
    /// </summary>
    public const float HeaderButtonSize = 48;

    /// <summary>Height of a hint bubble.</summary>
    public const float BubbleHeight = 64;

    /// <summary>Distance of the account button's right side from the header's right end.</summary>
    public const float AccountButtonRight = 350;

    private static readonly Rgba _bubbleColour = Rgba.Hex("#FFF4C2");
    private static readonly Rgba _bubbleText = Rgba.Hex("#2B2A22");
    /// <summary>
    /// Backdrop of the save dialog; alpha 170 of 255 lets about a third of the screen behind show
    /// through.
    /// </summary>
    private static readonly Rgba _dimmer = new(10, 12, 18, 170);

    /// <summary>
    /// Expects guideRoot to hold an object at ScreensPaths.GuidePath with a TutorialGuide, and
    /// accountDialog's owner to have a parent. The null-forgiving operators check nothing at run
    /// time, so a missing one ends in a NullReferenceException. Call it after the guide and the
    /// account dialog have been built.
    /// </summary>
    public static ScreensParts Build(Scene scene, SceneObject guideRoot, SceneObject header, UiRect workbenchPanel,
        GridEditor editor, LibrarySceneParts libraryScene, AccountDialog accountDialog)
    {
        // Made first because SaveDialog below needs it, both as the save source and for the object
        // it sits on.
        var library = scene.CreateObject(ScenePaths.WorkspaceLibraryObject)
            .AddTrait(new LibrarySaveSource { Grid = libraryScene.Grid, Details = libraryScene.Details });

        // Header: the sound button and the guide's on/off button at the right end; the account button left of the
        // play button, which the match screen puts between them.
        var sound = SoundButton(header);
        var toggle = GuideToggle(header);
        UiTooltip.Set(toggle.Owner, ScreensStrings.GuideToggleTooltip);
        var accountButton = AccountButton(header);

        // The guide already exists at this point; only its bubble template and toggle button are
        // supplied here.
        var guide = guideRoot.Find(ScreensPaths.GuidePath)!.GetTrait<TutorialGuide>()!;
        guide.BubbleTemplate = BubbleTemplate(guideRoot);
        guide.ToggleButtonRect = toggle;

        var early = Card(guideRoot, ScenePaths.EarlyCardName, ScreensStrings.EarlyPanelTitle, ScreensStrings.EarlyPanelText,
            TutorialStepPanelMode.Early);
        var late = Card(guideRoot, ScenePaths.LateCardName, ScreensStrings.LatePanelTitle, ScreensStrings.LatePanelText,
            TutorialStepPanelMode.Late);
        // The opener sits on guideRoot and gets the control traits that Card returns, not the card
        // images, which are inactive by now.
        guideRoot.AddTrait(new TutorialStepPanelOpener { GuideRoot = guideRoot, Panels = [early, late] });

        var (saveDialog, openButton) = SaveDialog(scene, workbenchPanel, editor, library, guideRoot);
        // The button and its screen refer to each other: the screen's close actions call the sound
        // trait, so the trait has to exist first, and its Panel can only be set once the screen is
        // returned.
        var settings = SettingsScreen(scene, sound);
        sound.Panel = settings;
        // The account button opens the account screen's dialog: the panel it shows is the dialog's host.
        accountButton.Panel = accountDialog.Owner.Parent!.GetTrait<UiRect>();
        // The opener is passed so that the dismisser knows the button belonging to this panel. The
        // panel must be assigned before this line, as it is read back from accountButton.
        PanelDismisser.AddTo(accountButton.Panel!, opener: accountButton.OwnElement);
        accountButton.GuideRoot = guideRoot;

        // A scene without a BackKeyQuit is accepted and simply skips this link; otherwise the
        // trait gets the save dialog as its source of unsaved work.
        if (scene.FindTrait<BackKeyQuit>() is { } back) back.Unsaved = saveDialog;
        return new ScreensParts(guide, toggle, saveDialog, openButton, sound, accountButton, accountDialog, library, early, late);
    }

    /// <summary>A square header button at a place counted from the right (0 is the rightmost).</summary>
    private static UiRect IconButton(SceneObject header, string name, string icon, int place)
    {
        // The icon child is named ScreensPaths.GuideToggleIconPath whatever the button's own name
        // is, and GuideToggle looks it up by that path.
        var face = UiBuild.Image(header, name, GameScenes.DividerColour, WidgetSprites.Button);
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        // Each place moves the button left by its size plus a gap of 10: place 0 has its right
        // side 16 from the header's end, place 1 has it at 16 + 58 = 74.
        face.Rect.Pin(UiAlignment.MiddleRight, new(-16 - place * (HeaderButtonSize + 10), 0), new(HeaderButtonSize, HeaderButtonSize));
        face.Owner.AddTrait<UiButton>();
        var image = UiBuild.Image(face.Owner, ScreensPaths.GuideToggleIconPath, Rgba.White, icon);
        // The icon covers most of the face, so it is taken out of hit testing and clicks land on
        // the button beneath it.
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Rect.Stretch(6, 6, 6, 6);
        return face.Rect;
    }

    /// <summary>Width of the guide's on/off button: its icon and its label.</summary>
    public const float GuideToggleWidth = 116;

    /// <summary>The guide's on/off button, second from the right: its on/off icon and the label the guide's hints name it by.</summary>
    private static UiRect GuideToggle(SceneObject header)
    {
        var face = IconButton(header, ScenePaths.GuideToggleName, ScreensPaths.GuideOnIcon, 1);
        // Widens the square from IconButton to make room for the label; only X changes, so the
        // height stays HeaderButtonSize.
        face.SizeAdjust = face.SizeAdjust with { X = GuideToggleWidth };
        var icon = face.Owner.Find(ScreensPaths.GuideToggleIconPath)!.GetTrait<UiRect>()!;
        // Replaces the stretch set by IconButton, which would spread the icon's area over the
        // widened button. The icon now takes 6 to 42 from the left, and the label starts at 46.
        icon.LeftColumn(6, HeaderButtonSize - 12, top: 6, bottom: 6);
        var label = UiBuild.Text(face.Owner, ScreensPaths.GuideToggleLabelPath, ScreensStrings.GuideButtonLabel, 22, Rgba.White,
            TextAlign.Left, TextVAlign.Middle);
        label.RaycastTarget = false;
        label.Rect.Stretch(HeaderButtonSize - 2, 6, 4, 4);
        return face;
    }

    private static SoundSettingsPanel SoundButton(SceneObject header)
    {
        // Takes the rightmost place, with the same offset that IconButton gives for place 0. The
        // SoundSettingsPanel trait lives on the button itself, so it stays in the header while the
        // settings panel is opened and closed.
        var face = UiBuild.Image(header, ScenePaths.SoundButtonName, GameScenes.DividerColour, WidgetSprites.Button);
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        face.Rect.Pin(UiAlignment.MiddleRight, new(-16, 0), new(HeaderButtonSize, HeaderButtonSize));
        var icon = UiBuild.Image(face.Owner, ScreensPaths.SoundIconPath, Rgba.White, ScreensPaths.SoundOnIcon);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.Rect.Stretch(6, 6, 6, 6);
        UiTooltip.Set(face.Owner, ScreensStrings.SoundButtonTooltip);
        return face.Owner.AddTrait<SoundSettingsPanel>();
    }

    private static AccountDialogButton AccountButton(SceneObject header)
    {
        var face = UiBuild.Image(header, ScenePaths.AccountButtonName, GameScenes.Accent, WidgetSprites.Button);
        face.Fill = ImageFill.Sliced;
        face.Borders = new Vector4(WidgetSprites.ButtonBorder);
        // Spans 350 to 460 from the header's right end, which leaves the stretch between it and
        // the guide toggle for the play button.
        face.Rect.Pin(UiAlignment.MiddleRight, new(-AccountButtonRight, 0), new(110, HeaderButtonSize));
        var label = UiBuild.Text(face.Owner, AccountPaths.OpenerNameLabel, AccountStrings.SignedOutNameLabel, 22, Rgba.White,
            TextAlign.Center, TextVAlign.Middle);
        label.Rect.Stretch(4, 4, 4, 4);
        // The label has 110 - 4 - 4 = 102 units of width, so a long name is kept on one line and
        // cut with an ellipsis instead of growing out of the button.
        label.Wrap = false;
        label.Ellipsis = true;
        return face.Owner.AddTrait<AccountDialogButton>();
    }

    /// <summary>
    /// The hint bubble: a strip along the bottom below the workbench, over the footer, with its title, the hint's
    /// text and its own close button, so that it covers nothing the player clicks.
    /// </summary>
    private static UiRect BubbleTemplate(SceneObject guideRoot)
    {
        var holder = guideRoot.CreateChild(ScenePaths.GuideTemplatesName);
        // Hiding the holder keeps the template off the screen while the bubble's own active flag
        // stays on.
        holder.SetActive(false);
        var bubble = UiBuild.Image(holder, ScenePaths.BubbleName, _bubbleColour, WidgetSprites.Panel);
        bubble.Fill = ImageFill.Sliced;
        bubble.Borders = new Vector4(WidgetSprites.PanelBorder);
        // The left inset adds up the outer margin, the library column and the divider, so the
        // strip starts where the workbench does.
        float left = GameScenes.Margin + GameScenes.LibraryWidth + GameScenes.DividerWidth, right = GameScenes.Margin;
        bubble.Rect.BottomBand(3, BubbleHeight, left, right);
        var title = UiBuild.Text(bubble.Owner, ScenePaths.BubbleTitlePath, ScreensStrings.BubbleTitle, 18, GameScenes.Accent,
            TextAlign.Left, TextVAlign.Middle);
        title.Rect.LeftColumn(14, 70);
        var text = UiBuild.Text(bubble.Owner, ScreensPaths.BubbleTextPath, "", 19, _bubbleText, TextAlign.Left, TextVAlign.Middle);
        // Fits between its neighbours: the title column ends at 14 + 70 = 84, and the close button
        // reaches 10 + 72 = 82 from the right, leaving a gap of 14.
        text.Rect.Stretch(84, 96, 4, 4);
        // Hints differ in length but the strip's height is fixed, so the font shrinks from 19 down
        // to 13 before text runs out of room.
        text.BestFit = true;
        text.MinSize = 13;
        text.MaxSize = 19;
        var close = UiBuild.Button(bubble.Owner, ScreensPaths.BubbleCloseButtonPath, ScreensStrings.BubbleClose, 20, WidgetSprites.Button);
        close.Owner.GetTrait<UiRect>()!.Pin(UiAlignment.MiddleRight, new(-10, 0), new(72, 36));
        close.Owner.AddTrait(new HideOnClick { Target = bubble.Owner });
        return bubble.Rect;
    }

    /// <summary>A guide card, hidden until the guide waits for it; its button closes it and reports its step.</summary>
    private static TutorialStepPanel Card(SceneObject guideRoot, string name, string heading, string body, TutorialStepPanelMode mode)
    {
        var card = UiBuild.Image(guideRoot, name, GameScenes.PanelColour, WidgetSprites.Panel);
        card.Fill = ImageFill.Sliced;
        card.Borders = new Vector4(WidgetSprites.PanelBorder);
        card.Rect.SetCentred(new(0.5f, 0.5f), new(0, 40), new(560, 240));
        var title = UiBuild.Text(card.Owner, "Title", heading, 30, GameScenes.Text, TextAlign.Left, TextVAlign.Middle);
        title.Rect.TopBand(14, 40, left: 24, right: 24);
        var text = UiBuild.Text(card.Owner, "Text", body, 22, GameScenes.Muted, TextAlign.Left, TextVAlign.Top);
        // The top inset of 64 clears the title, which ends at 14 + 40 = 54; the bottom inset of 70
        // clears the button, which reaches 18 + 42 = 60.
        text.Rect.Stretch(24, 24, 64, 70);
        var button = UiBuild.Button(card.Owner, "Close", ScreensStrings.StepPanelClose, 22, WidgetSprites.Button);
        button.Owner.GetTrait<UiRect>()!.Pin(UiAlignment.BottomRight, new(-20, 18), new(130, 42));
        card.Owner.SetActive(false);
        // The trait goes on a separate child, for example "EarlyCardControl", so hiding the card
        // does not deactivate the object that carries its logic.
        return guideRoot.CreateChild(name + "Control").AddTrait(new TutorialStepPanel
        {
            Panel = card.Rect, Button = button, GuideRoot = guideRoot, Mode = mode,
        });
    }

    /// <summary>
    /// Builds the opening button inside the workbench panel and the dialog on a canvas of its own.
    /// The backdrop is the object that is shown and hidden, and the panel with its texts and
    /// buttons goes along as its child.
    /// </summary>
    private static (WorkspaceSaveDialog Dialog, UiRect OpenButton) SaveDialog(Scene scene, UiRect workbenchPanel, GridEditor editor,
        LibrarySaveSource library, SceneObject guideRoot)
    {
        var open = UiBuild.Button(workbenchPanel.Owner, ScenePaths.SaveOpenButtonName, ScreensStrings.SaveOpenButton, 24, WidgetSprites.Button);
        var openRect = open.Owner.GetTrait<UiRect>()!;
        openRect.Pin(UiAlignment.TopRight, new(-16, -12), new(120, 40));

        var canvas = UiCanvas.Create(scene, ScenePaths.SaveCanvas, sortOrder: 110).Owner;
        var backdrop = UiBuild.Image(canvas, ScenePaths.SaveDialogName, _dimmer);
        backdrop.Rect.Stretch();
        var panel = UiBuild.Image(backdrop.Owner, "Panel", GameScenes.PanelColour, WidgetSprites.Panel);
        panel.Fill = ImageFill.Sliced;
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);
        panel.Rect.SetCentred(new(0.5f, 0.5f), Vector2.Zero, new(600, 250));
        var title = UiBuild.Text(panel.Owner, "Title", ScreensStrings.SaveTitle, 30, GameScenes.Text, TextAlign.Left, TextVAlign.Middle);
        title.Rect.TopBand(14, 40, left: 24, right: 24);
        var status = UiBuild.Text(panel.Owner, "Status", "", 22, GameScenes.Muted, TextAlign.Left, TextVAlign.Top);
        status.Rect.Stretch(24, 24, 66, 76);
        var save = UiBuild.Button(panel.Owner, "Save", ScreensStrings.SaveButton, 24, WidgetSprites.Button);
        save.Owner.GetTrait<UiImage>()!.Color = GameScenes.Accent;
        save.Owner.GetTrait<UiRect>()!.Pin(UiAlignment.BottomRight, new(-20, 20), new(140, 44));
        var cancel = UiBuild.Button(panel.Owner, "Cancel", ScreensStrings.SaveCancel, 24, WidgetSprites.Button);
        // Sits left of the save button, which covers 20 to 160 from the right; starting at 176
        // leaves a gap of 16.
        cancel.Owner.GetTrait<UiRect>()!.Pin(UiAlignment.BottomRight, new(-176, 20), new(140, 44));
        cancel.Clicked.AddListener(() => backdrop.Owner.SetActive(false));
        // The dismisser gets the inner panel, not the backdrop that fills the canvas, but its
        // action hides the backdrop just as Cancel does.
        PanelDismisser.AddTo(panel.Rect, () => backdrop.Owner.SetActive(false));
        backdrop.Owner.SetActive(false);

        open.Owner.AddTrait(new PanelOpenButton { Panel = backdrop.Rect });
        // Placed on the canvas, which stays active when the backdrop is hidden. FeedbackTarget is
        // the opening button for a similar reason: it lies outside the dialog and remains after
        // closing. The library's object serves as both LibraryPanel and NameFieldPanel.
        var dialog = canvas.AddTrait(new WorkspaceSaveDialog
        {
            Panel = backdrop.Rect, Button = save, StatusText = status, FeedbackTarget = open.Owner,
            GridEditorPanel = editor.Grid.Owner, ProcessEditorPanel = editor.Process.Owner,
            LibraryPanel = library.Owner, NameFieldPanel = library.Owner, GuideRoot = guideRoot,
        });
        return (dialog, openRect);
    }

    /// <summary>The settings screen below the header's right end: the volume slider, the mute button and its close button.</summary>
    private static UiRect SettingsScreen(Scene scene, SoundSettingsPanel sound)
    {
        // Its sort order of 120 puts this canvas above the save dialog's 110.
        var canvas = UiCanvas.Create(scene, ScenePaths.SettingsCanvas, sortOrder: 120).Owner;
        var panel = UiBuild.Image(canvas, ScenePaths.SettingsPanelName, GameScenes.Header, WidgetSprites.Panel);
        panel.Fill = ImageFill.Sliced;
        panel.Borders = new Vector4(WidgetSprites.PanelBorder);
        // Y points up, so the negative offset places the panel's top 8 units below the header.
        panel.Rect.Pin(UiAlignment.TopRight, new(-16, -GameScenes.HeaderHeight - 8), new(440, 280));
        var title = UiBuild.Text(panel.Owner, "Title", ScreensStrings.SettingsTitle, 28, GameScenes.Text, TextAlign.Left, TextVAlign.Middle);
        title.Rect.TopBand(12, 40, left: 20, right: 20);

        // The path's first segment names the row and its second the slider, so that looking up
        // VolumeSliderPath from the panel finds the slider. The constant must have exactly two
        // segments: with one, the index [1] below throws; with more, the built names no longer
        // match the path.
        var volume = UiBuild.Element(panel.Owner, ScreensPaths.VolumeSliderPath.Split('/')[0]);
        volume.TopBand(70, 50, left: 20, right: 20);
        var label = UiBuild.Text(volume.Owner, "Label", ScreensStrings.VolumeLabel, 22, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        label.Rect.LeftColumn(0, 110);
        var slider = UiBuild.Slider(volume.Owner, ScreensPaths.VolumeSliderPath.Split('/')[1], 0, 1, SoundSettingsPanel.DefaultVolume);
        // Leaves 10 units on each side: the label takes 110 on the left and the percentage 60 on
        // the right.
        slider.Owner.GetTrait<UiRect>()!.MiddleBand(18, left: 120, right: 70);
        slider.HandleRect!.SizeAdjust = new(18, 14);
        var percent = UiBuild.Text(volume.Owner, "Percent", "", 22, GameScenes.Text, TextAlign.Right, TextVAlign.Middle);
        percent.Rect.RightColumn(0, 60);
        percent.Owner.AddTrait(new SliderPercent { Slider = slider, Text = percent });

        var mute = UiBuild.Image(panel.Owner, ScreensPaths.MuteButtonPath, Rgba.White, ScreensPaths.SoundOnIcon);
        mute.PreserveAspect = true;
        mute.Rect.SetTopLeft(20, 140, 56, 56);
        mute.Owner.AddTrait<UiButton>();
        UiTooltip.Set(mute.Owner, ScreensStrings.MuteTooltip);
        var muteLabel = UiBuild.Text(panel.Owner, "MuteLabel", ScreensStrings.MuteLabel, 22, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        muteLabel.Rect.TopBand(140, 56, left: 92, right: 20);

        var close = UiBuild.Button(panel.Owner, ScenePaths.SettingsCloseName, ScreensStrings.SettingsClose, 22, WidgetSprites.Button);
        close.Owner.GetTrait<UiRect>()!.Pin(UiAlignment.BottomRight, new(-20, 16), new(120, 40));
        // Closing goes through the sound trait, here and in the dismisser below, instead of hiding
        // the panel directly. Its Panel is set only after this method returns, which is in time
        // because the listeners run later.
        close.Clicked.AddListener(sound.ClosePanel);
        PanelDismisser.AddTo(panel.Rect, sound.ClosePanel, sound.OwnElement);
        return panel.Rect;
    }

    /// <summary>Shows the slider's value as a percentage, also when code set it without telling its listeners.</summary>
    private sealed class SliderPercent : Trait
    {
        public UiSlider? Slider;
        public UiText? Text;

        /// <summary>
        /// Polls the slider each frame instead of listening to it, and skips the work while the
        /// text is hidden, so the value is brought up to date once the panel is shown again.
        /// </summary>
        protected override void OnLateUpdate()
        {
            if (Slider == null || Text == null || !Text.Owner.ActiveInHierarchy) return;
            // The slider runs from 0 to 1, so 0.256 gives 25.6 and shows "26%". MathF.Round takes
            // exact halves to the even number: 0.125 gives 12.5 and shows "12%".
            string shown = $"{MathF.Round(Slider.Value * 100):0}%";
            // Assigns only on a change, so an idle slider does not set the text anew every frame.
            if (Text.Text != shown) Text.Text = shown;
        }
    }
}
