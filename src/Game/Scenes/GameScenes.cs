using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Screens;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Scenes;

/// <summary>
/// Builds the game's scene: the first screen, the loading panels over it, the guide, the main-thread queue and
/// the start-up that copies the starting data and then uncovers the first screen.
/// </summary>
public static class GameScenes
{
    public static readonly Rgba Background = Rgba.Hex("#1E222C");
    public static readonly Rgba Header = Rgba.Hex("#2B3142");
    public static readonly Rgba PanelColour = Rgba.Hex("#262B38");
    public static readonly Rgba DividerColour = Rgba.Hex("#3A4152");
    public static readonly Rgba Accent = Rgba.Hex("#4682C8");
    public static readonly Rgba Text = Rgba.Hex("#E6E9F0");
    public static readonly Rgba Muted = Rgba.Hex("#9AA3B5");

    public const float HeaderHeight = 72, Margin = 16, LibraryWidth = 360, DividerWidth = 12;

    /// <summary>
    /// The width the workbench's content needs: the grid's board and a process column that still shows chips. In a
    /// narrower workbench (the divider dragged far right) the content is drawn smaller, whole.
    /// </summary>
    public const float WorkbenchContentWidth = GridEditorScene.BoardSide + ProcessEditorScene.ColumnGap + ProcessEditorScene.ProcessMinWidth;

    /// <summary>Fills an empty scene with everything the game starts with.</summary>
    public static void Build(Scene scene)
    {
        Gridbots.Game.Net.Game.GameApiClient.Log = scene.Log;
        MainThreadQueue.For(scene);
        var workbench = BuildHome(scene, out var libraryPanel, out var header);
        var loading = BuildLoading(scene, out var panels);
        var guideRoot = UiCanvas.Create(scene, ScenePaths.GuideCanvas, sortOrder: 200).Owner;
        UiBuild.Element(guideRoot, ScreensPaths.GuidePath).Stretch().Owner.AddTrait<TutorialGuide>();

        var installer = scene.CreateObject(ScenePaths.StartupObject).AddTrait(new ContentInstaller { GuideRoot = guideRoot });
        panels.CopyTo(installer.LoadingPanels, 0);
        loading.Installer = installer;
        StartupNotice.Build(scene, installer, sortOrder: 150);
        var gridEditor = GridEditorScene.Build(scene, workbench, guideRoot);
        ProcessEditorScene.BuildUnitEditor(gridEditor);
        var library = LibraryScene.Build(scene, libraryPanel, gridEditor, guideRoot, installer);
        var match = MatchScene.Build(scene, scene.Find(ScenePaths.HomeCanvas), guideRoot, library.Grid.Owner, library.Selection);
        LibraryScene.UsePlayField(library, match.PlayField);
        var account = AccountScene.Build(scene, library.Transport.Owner, match.Loader.OwnElement, library.Details.Owner.GetTrait<UiRect>());
        ScreensScene.Build(scene, guideRoot, header, workbench.ParentRect!, gridEditor, library, account);
    }

    /// <summary>The first screen; returns the workbench area, where the grid editor goes, the library panel and the header.</summary>
    private static UiRect BuildHome(Scene scene, out UiRect libraryPanel, out SceneObject headerObject)
    {
        var root = UiCanvas.Create(scene, ScenePaths.HomeCanvas).Owner;
        UiBuild.Image(root, "Background", Background).Rect.Stretch();

        var header = UiBuild.Image(root, "Header", Header);
        header.Rect.TopBand(0, HeaderHeight);
        var title = UiBuild.Text(header.Owner, "Title", GameInfo.Title, 40, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        title.Rect.Stretch(left: 24);
        var subtitle = UiBuild.Text(header.Owner, "Subtitle", SceneStrings.Subtitle, 26, Muted, TextAlign.Right, TextVAlign.Middle);
        // The header's right end holds the account, play, guide and sound buttons.
        subtitle.Rect.Stretch(right: 480);
        headerObject = header.Owner;

        var body = UiBuild.Element(root, "Body").Stretch(Margin, Margin, HeaderHeight + Margin, Margin + 40);
        float bodyWidth = UiCanvas.ReferenceWidth - 2 * Margin;

        var library = Panel(body.Owner, "LibraryPanel", 0, LibraryWidth, SceneStrings.LibraryHeading);
        libraryPanel = library;

        var divider = UiBuild.Image(body.Owner, "Divider", DividerColour);
        divider.Rect.LeftColumn(LibraryWidth, DividerWidth);
        var marker = UiBuild.Image(divider.Owner, StoragePaths.SplitterMarkerPath, Muted);
        marker.RaycastTarget = false;
        marker.Rect.SetCentred(new(0.5f, 0.5f), Vector2.Zero, new(4, 48));

        float workX = LibraryWidth + DividerWidth;
        var workbench = Panel(body.Owner, "WorkbenchPanel", workX, bodyWidth - workX, SceneStrings.WorkbenchHeading);
        var work = UiBuild.Element(workbench.Owner, "Work").Stretch(20, 20, 70, 20);
        work.Owner.AddTrait(new ShrinkToFitWidth { NeedWidth = WorkbenchContentWidth, Left = 20, Right = 20, Top = 70, Bottom = 20 });

        divider.Owner.AddTrait(new PanelSplitter
        {
            Axis = SplitAxis.Horizontal,
            FirstPanel = library,
            SecondPanel = workbench,
        });

        // The back key's hint floats over the footer; its look comes from a hidden template.
        var footer = UiBuild.Text(root, "Footer", StorageStrings.LoadingFooter, 20, Muted, TextAlign.Center, TextVAlign.Middle);
        footer.Rect.BottomBand(0, 40);
        var template = UiBuild.Text(root, "HintTemplate", "", 36, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        template.Outline = true;
        template.Owner.SetActive(false);
        footer.Owner.AddTrait(new BackKeyQuit { TextTemplate = template.Owner, CoveredText = footer });
        return work;
    }

    /// <summary>A panel of the body, at a distance from the body's left side, full height, with a heading.</summary>
    private static UiRect Panel(SceneObject body, string name, float left, float width, string heading)
    {
        var panel = UiBuild.Image(body, name, PanelColour);
        panel.Rect.LeftColumn(left, width);
        var text = UiBuild.Text(panel.Owner, "Heading", heading, 30, Text, TextAlign.Left, TextVAlign.Middle);
        text.Rect.TopBand(0, 60, left: 20, right: 20);
        return panel.Rect;
    }

    /// <summary>The nine loading panels over the first screen, with their progress indication.</summary>
    private static LoadingProgress BuildLoading(Scene scene, out SceneObject[] panels)
    {
        var canvas = UiCanvas.Create(scene, ScenePaths.LoadingCanvas, sortOrder: 100);
        var root = canvas.Owner;

        var backdrop = UiBuild.Image(root, "Backdrop", Background);
        backdrop.Rect.Stretch();
        var title = UiBuild.Text(root, "Title", StorageStrings.LoadingTitle, 64, Rgba.White, TextAlign.Center, TextVAlign.Middle);
        title.Rect.SetCentred(new(0.5f, 0.5f), new(0, 150), new(800, 90));
        var subtitle = UiBuild.Text(root, "Subtitle", StorageStrings.LoadingPreparing, 28, Muted, TextAlign.Center, TextVAlign.Middle);
        subtitle.Rect.SetCentred(new(0.5f, 0.5f), new(0, 80), new(800, 40));
        var track = UiBuild.Image(root, "ProgressTrack", DividerColour);
        track.Rect.SetCentred(new(0.5f, 0.5f), new(0, 10), new(640, 24));
        var fill = UiBuild.Image(track.Owner, "ProgressFill", Accent);
        fill.Rect.LeftColumn(0, 0);
        var count = UiBuild.Text(root, "ProgressCount", "", 22, Text, TextAlign.Center, TextVAlign.Middle);
        count.Rect.SetCentred(new(0.5f, 0.5f), new(0, -30), new(640, 30));
        var status = UiBuild.Text(root, "Status", "", 24, Text, TextAlign.Center, TextVAlign.Top);
        status.Rect.SetCentred(new(0.5f, 0.5f), new(0, -110), new(900, 120));
        var tip = UiBuild.Text(root, "Tip", StorageStrings.LoadingTip, 22, Muted, TextAlign.Center, TextVAlign.Middle);
        tip.Rect.SetCentred(new(0.5f, 0), new(0, 110), new(1000, 40));
        var footer = UiBuild.Text(root, "Footer", StorageStrings.LoadingFooter, 20, Muted, TextAlign.Center, TextVAlign.Middle);
        footer.Rect.SetCentred(new(0.5f, 0), new(0, 30), new(600, 30));

        panels = [backdrop.Owner, title.Owner, subtitle.Owner, track.Owner, fill.Owner, count.Owner, status.Owner, tip.Owner, footer.Owner];
        return root.AddTrait(new LoadingProgress
        {
            Fill = fill.Rect, Count = count, Status = status,
            HiddenOnFailure = [subtitle.Owner, track.Owner, count.Owner, tip.Owner],
        });
    }
}

/// <summary>
/// Keeps an element inset in its parent by margins, and, while that room is narrower than the element's content
/// needs, draws it smaller as a whole (the same scale on both axes) so that its content still fits the width.
/// </summary>
public sealed class ShrinkToFitWidth : Trait
{
    public float NeedWidth;
    public float Left, Right, Top, Bottom;

    private Vector2 _room = new(-1, -1);

    protected override void OnLateUpdate()
    {
        var rect = Owner.GetTrait<UiRect>();
        if (rect?.ParentRect is not { } parent || NeedWidth <= 0) return;
        float width = parent.Width - Left - Right, height = parent.Height - Top - Bottom;
        if (_room == new Vector2(width, height)) return;
        _room = new Vector2(width, height);
        float scale = width > 0 && width < NeedWidth ? width / NeedWidth : 1;
        if (scale == 1)
        {
            rect.Stretch(Left, Right, Top, Bottom);
            Owner.LocalScale = Vector3.One;
            return;
        }
        // Pinned at the top left corner, sized so that once scaled it covers the room exactly.
        rect.SetTopLeft(Left, Top, NeedWidth, height / scale);
        Owner.LocalScale = new Vector3(scale, scale, 1);
    }
}

