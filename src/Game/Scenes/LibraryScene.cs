/*
 * Wires the library screen in one pass and keeps no state of its own. Build makes the parts in the
 * order their references need: the grid, then the details card that takes the grid's element, then
 * the grid's cell template that takes both, then the slot, the selection and the start-up.
 * Everything a caller needs later comes back in LibrarySceneParts. The pickers have no play field
 * until those parts are passed to UsePlayField. Positions are fixed distances worked out from a
 * few sizes, so a part that moves takes its neighbours' numbers with it.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Library;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Screens;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Scenes;

/// <summary>The parts of the built library screen.</summary>
public sealed record LibrarySceneParts(
    LibraryGridAdapter Grid, ItemDetailsArea Details, ItemOpenPanel CurrentUnit, AddFromLibraryButton AddButton,
    SelectionListAdapter Selection, IconListAdapter Icons, LibraryStartup Startup, UiText Problem, WwwServiceTransport Transport);

/// <summary>
/// Builds the library in the first screen's library panel: the balance, the grid of the player's units, the
/// current-unit slot and the match selection; and, on a canvas above the screen, the details card of the unit
/// opened and the icon list its icon opens.
/// </summary>
public static class LibraryScene
{
    /// <summary>
    /// The screen's vertical layout is computed from the cell and slot sizes, but BuildCard mixes
    /// the card sizes with plain coordinates. Its right column ends at 356, which leaves a margin
    /// of 16 only while CardWidth is 372, so a new width needs those numbers changed too.
    /// </summary>
    public const float CellSize = 76, CellGap = 6, SlotHeight = 60, CardWidth = 372, CardHeight = 256;

    /// <summary>
    /// Shared by the cells of the grid, the selection and the icon list, and by the current-unit
    /// slot and the icon picker, so a change shows in all five.
    /// </summary>
    private static readonly Rgba _cellColour = Rgba.Hex("#323949");
    private static readonly Rgba _cardColour = Rgba.Hex("#2E3445");
    private static readonly Rgba _problemColour = Rgba.Hex("#FF8A80");

    // Names of the parts this builder makes.
    private const string CardCanvas = "LibraryCard";
    private const string GridName = "LibraryGrid", CellName = "LibraryCell", SelectionCellName = "SelectionCell", IconCellName = "IconCell";

    /// <summary>Builds the library; its pickers take the match's slots once <see cref="UsePlayField"/> names the play field.</summary>
    public static LibrarySceneParts Build(Scene scene, UiRect libraryPanel, GridEditor editor, SceneObject? guideRoot, ContentInstaller? installer)
    {
        var panel = libraryPanel.Owner;
        var templates = UiBuild.Element(panel, "LibraryTemplates").Owner;
        // The grid and selection templates are built below this inactive object, so they stay
        // hidden without being switched off themselves, and a cell made from one does not start
        // out inactive.
        templates.SetActive(false);
        var transport = scene.CreateObject(ScenePaths.LibraryTransportObject).AddTrait<WwwServiceTransport>();
        // One hook is shared by the add button and the selection's cell template, so both work
        // with the same guide.
        var guide = new GuideHook(guideRoot);

        var balance = UiBuild.Text(panel, "Balance", "", 20, GameScenes.Muted, TextAlign.Right, TextVAlign.Middle);
        // Place takes the two anchors, the pivot, the position and a size added to the anchored
        // span, with y pointing up. Here the line hangs 16 below the panel's top, is 30 high, and
        // is 40 narrower than the panel.
        balance.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -16), new(-40, 30));
        balance.Owner.AddTrait<PlayerBalanceText>();

        // The grid of units.
        var gridRoot = UiBuild.Image(panel, GridName, Rgba.Hex("#1B1F27"));
        // The height shows three rows: 3 * 76 for the cells and 4 * 6 for two gaps between rows
        // and the padding above and below, 252 in all. The top at 66 is repeated in the slot's
        // position below.
        gridRoot.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -66), new(-24, 3 * CellSize + 4 * CellGap));
        // The adapter is added before it has a cell template, because the template needs the
        // details card and the card needs the grid's element. Four columns take 4 * 76 + 3 * 6 + 2
        // * 6 = 334 across.
        var grid = gridRoot.Owner.AddTrait(new LibraryGridAdapter
        {
            Columns = 4, DefaultItemSize = CellSize, Spacing = CellGap, CrossSpacing = CellGap, CellCrossSize = CellSize,
            Padding = new UiPadding(CellGap), TransportHost = transport.Owner,
        });
        var problem = UiBuild.Text(panel, "Problem", "", 15, _problemColour, TextAlign.Left, TextVAlign.Middle);
        // Anchored to the panel's bottom edge, unlike the parts above it, so its place does not
        // depend on their heights. The start-up and the details area both get this one text, and a
        // later message replaces an earlier one.
        problem.Rect.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-24, 40));
        problem.Wrap = true;
        problem.BestFit = true;
        problem.MinSize = 10;
        problem.MaxSize = 15;

        // The details card on a canvas of its own, over the library panel (its close button uncovers the grid).
        var cardCanvas = UiCanvas.Create(scene, CardCanvas, sortOrder: 40);
        // The card receives the grid's element as its library root. The icon list is made inside
        // the card, so it comes back as an out value for the returned parts.
        var details = BuildCard(cardCanvas.Owner, gridRoot.Rect, editor, transport.Owner, out var icons);
        // Closes the circle between grid and card: each cell holds a reference to the details
        // area, so the template can only be made once BuildCard has returned.
        grid.CellTemplate = CellTemplate(templates, gridRoot.Rect, details);
        details.Problem = problem;

        // The current-unit slot.
        float slotTop = 66 + 3 * CellSize + 4 * CellGap + 12;
        var slotRoot = UiBuild.Image(panel, "CurrentUnit", _cellColour, WidgetSprites.Button);
        // The slot's top is the grid's top, its height and a gap: 66 + 252 + 12 = 330. A grid that
        // is moved or given another row has to be changed in that sum as well, or the slot
        // overlaps it.
        slotRoot.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -slotTop), new(-24, SlotHeight));
        var slotIcon = UiBuild.Image(slotRoot.Owner, LibraryPaths.IconPath, Rgba.White);
        // The icon and the label lie over the slot's background. Were they raycast targets, they
        // would take the press in place of the slot.
        slotIcon.RaycastTarget = false;
        slotIcon.Rect.SetTopLeft(6, 6, SlotHeight - 12, SlotHeight - 12);
        var slotLabel = UiBuild.Text(slotRoot.Owner, LibraryPaths.LabelPath, LibraryStrings.NoUnitOpen, 24, GameScenes.Text, TextAlign.Left, TextVAlign.Middle);
        slotLabel.RaycastTarget = false;
        slotLabel.Wrap = false;
        slotLabel.Ellipsis = true;
        // The left inset of 66 clears the icon, which ends at 6 + 48 = 54. A longer name is cut
        // with an ellipsis, since wrapping is off.
        slotLabel.Rect.Stretch(SlotHeight + 6, 8, 0, 0);
        var current = slotRoot.Owner.AddTrait(new ItemOpenPanel
        {
            LibraryRoot = gridRoot.Rect, Details = details, SlotLabel = slotLabel,
        });

        // The match selection: the add button and the picked units.
        float selectionTop = slotTop + SlotHeight + 8;
        var add = UiBuild.Button(panel, "AddToMatch", "+", 30, WidgetSprites.Button);
        UiTooltip.Set(add.Owner, LibraryStrings.AddToMatchTooltip);
        // A square button at the left margin of 12, with its top at 330 + 60 + 8 = 398.
        add.Owner.GetTrait<UiRect>()!.Place(new(0, 1), new(0, 1), new(0, 1), new(12, -selectionTop), new(SlotHeight, SlotHeight));
        var selectionRoot = UiBuild.Image(panel, "Selection", Rgba.Hex("#1B1F27"));
        // Starts after the add button at 12 + 60 + 8 = 80 and is 92 narrower than the panel, so it
        // ends 12 short of the right edge, in line with the grid and the slot.
        selectionRoot.Rect.Place(new(0, 1), new(1, 1), new(0, 1), new(12 + SlotHeight + 8, -selectionTop), new(-24 - SlotHeight - 8, SlotHeight));
        // A cell of 52 and a padding of 4 on either side fill the strip's height of 60 exactly.
        var selection = selectionRoot.Owner.AddTrait(new SelectionListAdapter
        {
            Orientation = Engine.Lists.ListOrientation.Horizontal, DefaultItemSize = SlotHeight - 8, Spacing = 4, Padding = new UiPadding(4),
        });
        selection.CellTemplate = SelectionCellTemplate(templates, selectionRoot.Rect, gridRoot.Rect, libraryPanel, details, guide);
        var addButton = add.Owner.AddTrait(new AddFromLibraryButton
        {
            ListRoot = selectionRoot.Rect, PickListRoot = gridRoot.Rect, Panel = libraryPanel, Guide = guide,
        });

        // While the cards add their units to the match, a line says so and how picking ends.
        var picking = UiBuild.Text(panel, "Picking", LibraryStrings.Picking, 15, GameScenes.Text, TextAlign.Left, TextVAlign.Middle);
        // Directly below the selection, at 398 + 60 + 4 = 462 from the panel's top.
        picking.Rect.Place(new(0, 1), new(1, 1), new(0.5f, 1), new(0, -(selectionTop + SlotHeight + 4)), new(-24, 40));
        picking.Wrap = true;
        picking.RaycastTarget = false;
        picking.Owner.SetActive(false);
        // The notice rides on the panel and not on the line it is given, because that line's own
        // object starts inactive.
        panel.AddTrait(new PickModeNotice { Grid = grid, CurrentUnit = current, Text = picking });

        // Without an installer Ready stays null and there is nothing to wait for. With one, the
        // delegate reads Finished anew at each call, so the start-up sees the change when the
        // installer ends.
        var startup = panel.AddTrait(new LibraryStartup { Ready = installer == null ? null : () => installer.Finished, Grid = grid, CurrentUnit = current, Problem = problem });
        editor.Root.Owner.AddTrait(new OpenUnitCaption { Details = details, Caption = editor.Caption });
        return new LibrarySceneParts(grid, details, current, addButton, selection, icons, startup, problem, transport);
    }

    /// <summary>The library's pickers take and give back the slots of the match on <paramref name="playField"/> (an <see cref="IMatchSlots"/>).</summary>
    public static void UsePlayField(LibrarySceneParts parts, SceneObject? playField)
    {
        // Null is accepted and takes the play field away from the pickers again.
        parts.AddButton.PlayField = playField;
        parts.CurrentUnit.PlayField = playField;
        // The template is changed for the cells made from it later, and the visible cells because
        // they already exist and would keep their old play field. A missing template or a cell
        // without an ItemEditorPanel is skipped.
        foreach (var panel in new[] { parts.Selection.CellTemplate }.Concat(parts.Selection.VisibleHolders.Select(h => h.RootObject)))
            if (panel?.GetTrait<ItemEditorPanel>() is { } editor) editor.PlayField = playField;
    }

    private static SceneObject CellTemplate(SceneObject templates, UiRect library, ItemDetailsArea details)
    {
        var root = UiBuild.Image(templates, CellName, _cellColour, WidgetSprites.Button);
        // The same size as the grid's DefaultItemSize and CellCrossSize, all from CellSize, so a
        // cell fills its place.
        root.Rect.SizeAdjust = new Vector2(CellSize, CellSize);
        var icon = UiBuild.Image(root.Owner, LibraryPaths.IconPath, Rgba.White);
        icon.RaycastTarget = false;
        // Insets are left, right, top and bottom. They leave 48 by 48 of the 76 for the icon and
        // keep the lowest 22 free for the label, which is 20 high and stands 2 above the edge.
        icon.Rect.Stretch(14, 14, 6, 22);
        var badge = UiBuild.Image(root.Owner, LibraryPaths.BadgePath, Rgba.White);
        badge.RaycastTarget = false;
        badge.Rect.Place(new(1, 1), new(1, 1), new(1, 1), new(-3, -3), new(24, 24));
        // Hidden in the template, so a new cell shows no badge until something switches it on.
        badge.Owner.SetActive(false);
        var label = UiBuild.Text(root.Owner, LibraryPaths.LabelPath, "", 17, GameScenes.Text, TextAlign.Center, TextVAlign.Middle);
        label.RaycastTarget = false;
        label.Wrap = false;
        label.Rect.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 2), new(-4, 20));
        root.Owner.AddTrait(new ItemDetailCard { LibraryRoot = library, Details = details });
        return root.Owner;
    }

    private static SceneObject SelectionCellTemplate(SceneObject templates, UiRect selection, UiRect library, UiRect returnView,
        ItemDetailsArea details, GuideHook guide)
    {
        var root = UiBuild.Image(templates, SelectionCellName, _cellColour);
        root.Rect.SizeAdjust = new Vector2(SlotHeight - 8, SlotHeight - 8);
        var tint = UiBuild.Image(root.Owner, LibraryPaths.TintPath, Rgba.White);
        tint.RaycastTarget = false;
        // A strip 5 high along the cell's bottom edge, as wide as the cell.
        tint.Rect.Place(new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 5));
        var icon = UiBuild.Image(root.Owner, LibraryPaths.IconPath, Rgba.White);
        icon.RaycastTarget = false;
        icon.Rect.Stretch(8, 8, 3, 17);
        var label = UiBuild.Text(root.Owner, LibraryPaths.LabelPath, "", 13, GameScenes.Text, TextAlign.Center, TextVAlign.Middle);
        label.RaycastTarget = false;
        label.Wrap = false;
        label.Rect.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 4), new(0, 14));
        // The cell gets two lists: the selection it sits in and the library grid its unit comes
        // from. Its play field is left out here, as UsePlayField sets it.
        root.Owner.AddTrait(new ItemEditorPanel
        {
            SelectionRoot = selection, ReturnView = returnView, LibraryRoot = library, Details = details, Guide = guide,
        });
        return root.Owner;
    }

    private static ItemDetailsArea BuildCard(SceneObject canvas, UiRect library, GridEditor editor, SceneObject transport, out IconListAdapter icons)
    {
        var card = UiBuild.Image(canvas, "DetailCard", _cardColour, WidgetSprites.Panel);
        // Sliced filling stretches only the sprite's middle, so the corners keep their shape at
        // the card's size. The one border value counts for all four sides.
        card.Fill = ImageFill.Sliced;
        card.Borders = new Vector4(WidgetSprites.PanelBorder);
        card.Rect.SetTopLeft(GameScenes.Margin, GameScenes.HeaderHeight + GameScenes.Margin + 60, CardWidth, CardHeight);
        var c = card.Owner;
        var title = UiBuild.Text(c, "Title", "", 26, Rgba.White, TextAlign.Left, TextVAlign.Middle);
        title.Wrap = false;
        title.Ellipsis = true;
        title.Rect.Place(new(0, 1), new(1, 1), new(0, 1), new(16, -8), new(-70, 36));
        var close = UiBuild.Button(c, LibraryPaths.CardCloseButton, "×", 24, WidgetSprites.Button);
        UiTooltip.Set(close.Owner, LibraryStrings.CloseCardTooltip);
        close.Owner.GetTrait<UiRect>()!.Place(new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(34, 30));

        // The icon picker: the icon with the badge at its corner; the icon list opens over the card.
        var pickerRoot = UiBuild.Image(c, "IconPicker", _cellColour, WidgetSprites.Button);
        UiTooltip.Set(pickerRoot.Owner, LibraryStrings.IconPickerTooltip);
        // The picker takes the left column from 16 to 88, and the parts to its right start at 100.
        pickerRoot.Rect.SetTopLeft(16, 48, 72, 72);
        var pickerIcon = UiBuild.Image(pickerRoot.Owner, LibraryPaths.IconPath, Rgba.White);
        pickerIcon.RaycastTarget = false;
        pickerIcon.Rect.Stretch(8, 8, 8, 8);
        var pickerBadge = UiBuild.Image(pickerRoot.Owner, LibraryPaths.BadgePath, Rgba.White);
        pickerBadge.RaycastTarget = false;
        pickerBadge.Rect.Place(new(1, 1), new(1, 1), new(1, 1), new(-2, -2), new(24, 24));
        pickerBadge.Owner.SetActive(false);
        var iconPanel = UiBuild.Image(c, "Icons", Rgba.Hex("#1B1F27"));
        // Covers the card from below the title at 48 down to 248, 8 above its bottom edge, and
        // leaves the title and the close button free.
        iconPanel.Rect.SetTopLeft(10, 48, CardWidth - 20, CardHeight - 56);
        // The bottom inset of 44 keeps the list clear of the Done button, which reaches 6 + 32 =
        // 38 up. The width left is 352 - 8 = 344, enough for five columns: 5 * 56 + 4 * 6 + 2 * 6
        // = 316.
        var iconList = UiBuild.Element(iconPanel.Owner, "List").Stretch(4, 4, 4, 44);
        icons = iconList.Owner.AddTrait(new IconListAdapter { Columns = 5, DefaultItemSize = 56, Spacing = 6, CrossSpacing = 6, CellCrossSize = 56, Padding = new UiPadding(6) });
        var iconCell = UiBuild.Image(iconPanel.Owner, IconCellName, _cellColour, WidgetSprites.Button);
        iconCell.Rect.SizeAdjust = new Vector2(56, 56);
        var iconImage = UiBuild.Image(iconCell.Owner, LibraryPaths.IconPath, Rgba.White);
        iconImage.RaycastTarget = false;
        iconImage.Rect.Stretch(6, 6, 6, 6);
        iconCell.Owner.AddTrait(new IconListCell { ListRoot = iconList, ClosesPanel = iconPanel.Rect });
        // This template sits in the icon panel, which is shown at times, and not below the
        // inactive templates object, so it has to be switched off itself or it would appear as a
        // stray cell.
        iconCell.Owner.SetActive(false);
        icons.CellTemplate = iconCell.Owner;
        var done = UiBuild.Button(iconPanel.Owner, "Done", "Done", 20, WidgetSprites.Button);
        done.Owner.GetTrait<UiRect>()!.Place(new(1, 0), new(1, 0), new(1, 0), new(-6, 6), new(90, 32));
        // Hides the panel without touching the icon. The cells are given the same panel as
        // ClosesPanel.
        done.Clicked.AddListener(() => iconPanel.Owner.SetActive(false));
        var picker = pickerRoot.Owner.AddTrait(new ItemIconPicker { LibraryRoot = library, PickListRoot = iconList, Panel = iconPanel.Rect, ReplyPanel = card.Rect });

        var name = TextField<ItemTextFieldPrimary>(c, "Name", LibraryPaths.FieldClosedIcon, 124, library);
        // TextField has built the input before it returns, so it can be limited here. The bound is
        // the library index's own, which keeps a typed name within what the index allows.
        name.TextInput!.CharacterLimit = LibraryIndex.MaxNameLength;
        var value = TextField<ItemTextFieldSecondary>(c, "Value", LibraryPaths.FieldClosedIcon, 164, library);
        value.TextInput!.CharacterLimit = 11;

        var count = UiBuild.Text(c, "Count", "", 20, GameScenes.Muted, TextAlign.Left, TextVAlign.Middle);
        count.Rect.SetTopLeft(100, 48, 256, 30);
        var countText = UiBuild.Text(count.Owner, LibraryPaths.CountTextPath, "", 20, GameScenes.Text, TextAlign.Right, TextVAlign.Middle);
        // The number's text covers the whole count line and is right-aligned, so caption and
        // number share one line from opposite ends.
        countText.Rect.Stretch();
        count.Text = "Wins";

        var takeBack = UiBuild.Button(c, "TakeBack", LibraryStrings.TakeBack, 22, WidgetSprites.Button);
        takeBack.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 84, 256, 36);
        // The button is given the icon picker as its badge root because the badge is a child of
        // the picker, and both text fields by their elements, so the two fields must be built
        // before it.
        var submit = takeBack.Owner.AddTrait(new ItemNameSubmitButton
        {
            LibraryRoot = library, BadgeRoot = pickerRoot.Rect, NameFieldRoot = name.OwnElement, ValueFieldRoot = value.OwnElement, TransportHost = transport,
            InfoRoot = count.Rect,
        });

        // The trade bar: a switch that shows the sell and buy buttons.
        var trade = UiBuild.Button(c, "Trade", "Trade", 22, WidgetSprites.Button);
        // Starts at the same corner as the count line, (100, 48). The sell and buy buttons open to
        // its right, from 216 to 356.
        trade.Owner.GetTrait<UiRect>()!.SetTopLeft(100, 48, 110, 36);
        var deal = UiBuild.Element(c, "Deal");
        deal.SetTopLeft(216, 48, 140, 36);
        var sell = UiBuild.Button(deal.Owner, LibraryPaths.SellButtonPath, "Sell", 22, WidgetSprites.Button);
        sell.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, 66, 36);
        var buy = UiBuild.Button(deal.Owner, LibraryPaths.BuyButtonPath, "Buy", 22, WidgetSprites.Button);
        buy.Owner.GetTrait<UiRect>()!.SetTopLeft(74, 0, 66, 36);
        AccountScene.AddCountdownLabel(sell.Owner);
        AccountScene.AddCountdownLabel(buy.Owner);
        var toggle = trade.Owner.AddTrait(new ToggleSwitchWidget { Panel = deal });
        // Closed at the start, so the sell and buy buttons appear only once the switch opens their
        // bar.
        deal.Owner.SetActive(false);
        var sellButton = sell.Owner.AddTrait(new ItemSellButton { LibraryRoot = library, TransportHost = transport, GlobalT = c });
        // On a purchase the trade switch is the part to hide and the take-back button the part to
        // show, so the buy button needs references to both.
        var buyButton = buy.Owner.AddTrait(new ItemBuyButton
        {
            LibraryRoot = library, TransportHost = transport, GlobalT = c, HiddenOnPurchase = trade.Owner.GetTrait<UiRect>(),
            ImageOnPurchase = pickerRoot.Rect, ShownOnPurchase = takeBack.Owner.GetTrait<UiRect>(),
        });

        var use = UiBuild.Button(c, "Apply", LibraryStrings.MakeCurrent, 22, WidgetSprites.Button);
        var useLabel = FitOnOneLine(use.Owner, 22);
        var useRect = use.Owner.GetTrait<UiRect>()!;
        // The layout for a button that stands alone: 372 - 32 = 340 wide. It repeats the second
        // case of LayOutActions, because the take-off button starts hidden.
        useRect.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-32, 36));
        var action = use.Owner.AddTrait(new ItemActionButton { LibraryRoot = library, Mode = ItemActionMode.PrimaryAction });
        // A picked unit's card also offers to take it off the match, beside the apply button.
        var off = UiBuild.Button(c, "TakeOffMatch", LibraryStrings.TakeOffMatch, 20, WidgetSprites.Button);
        FitOnOneLine(off.Owner, 20);
        // Takes the right half: 186 - 20 = 166 wide and ending at 356, so from 190. This place is
        // fixed, and only the apply button moves to make room.
        off.Owner.GetTrait<UiRect>()!.Place(new(0.5f, 0), new(1, 0), new(1, 0), new(-16, 10), new(-20, 36));
        var takeOff = off.Owner.AddTrait(new ItemActionButton { LibraryRoot = library, Mode = ItemActionMode.SecondaryAction });
        off.Owner.SetActive(false);
        void LayOutActions(bool takeOffShown)
        {
            // In half the card the apply button runs from 16 to 182, which leaves a gap of 8
            // before the take-off button at 190. The details area gets this function as
            // TakeOffShown, so the layout stays here.
            if (takeOffShown) useRect.Place(new(0, 0), new(0.5f, 0), new(0, 0), new(16, 10), new(-20, 36));
            else useRect.Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-32, 36));
        }

        iconPanel.Owner.SetActive(false);
        // Added last, since it needs all the card's finished parts. Both action buttons are in
        // ActionButtons, and are also named singly because the area treats them differently.
        var area = c.AddTrait(new ItemDetailsArea
        {
            LibraryRoot = library, Panel = card.Rect, IconPicker = picker, NameField = name, ValueField = value, ActionButtons = [action, takeOff],
            TakeOffButton = takeOff, TakeOffShown = LayOutActions, ApplyButton = action, ApplyLabel = useLabel,
            MakeLocalButton = submit, TradeBar = toggle, SellButton = sellButton, BuyButton = buyButton, CountLabel = count.Rect, Title = title,
            Editor = editor.Editor,
        });
        // TextField fills in only the library root and the edit panel, so the name field gets the
        // card object here.
        name.GlobalT = c;
        // Its close button, Escape or a press outside it closes the card and unbinds it, so that a reload of the
        // library does not bring it back over the grid.
        close.Clicked.AddListener(area.Close);
        PanelDismisser.AddTo(card.Rect, area.Close);
        // The card starts closed, after all its traits are in place.
        card.Owner.SetActive(false);
        return area;
    }

    // A button's label on one line, as large as fits up to its size.
    private static UiText FitOnOneLine(SceneObject button, float size)
    {
        // Relies on the button having a child named Label that carries a text; without it this
        // fails at once. The label is returned so that the caller can keep it, as the details area
        // does with the apply button's.
        var label = button.Find("Label")!.GetTrait<UiText>()!;
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 12;
        label.MaxSize = size;
        return label;
    }

    // A text field: a button with the field's caption and its icon, and an edit panel (input and close button) beside it.
    private static T TextField<T>(SceneObject card, string caption, string icon, float top, UiRect library) where T : ItemTextField, new()
    {
        var button = UiBuild.Button(card, caption + "Field", caption, 22, WidgetSprites.Button);
        var rect = button.Owner.GetTrait<UiRect>()!;
        rect.SetTopLeft(16, top, 110, 36);
        // Ends the caption 30 before the button's right edge, where the icon of 22 stands 6 from
        // that edge.
        button.Owner.Find("Label")!.GetTrait<UiRect>()!.Stretch(0, 30, 0, 0);
        var image = UiBuild.Image(button.Owner, LibraryPaths.IconPath, Rgba.White, icon);
        image.RaycastTarget = false;
        image.Rect.Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-6, 0), new(22, 22));
        var panel = UiBuild.Element(card, caption + "Edit");
        // Starts 8 after the button, which ends at 126, and runs to 356. Inside, the input takes
        // 178 and the close button the 38 from 184 to 222.
        panel.SetTopLeft(134, top, 222, 36);
        var input = UiBuild.InputField(panel.Owner, LibraryPaths.TextInputPath, "", 22);
        input.Owner.GetTrait<UiRect>()!.SetTopLeft(0, 0, 178, 36);
        var close = UiBuild.Button(panel.Owner, LibraryPaths.CloseButtonPath, "×", 22, WidgetSprites.Button);
        UiTooltip.Set(close.Owner, LibraryStrings.FieldDoneTooltip);
        close.Owner.GetTrait<UiRect>()!.SetTopLeft(184, 0, 38, 36);
        panel.Owner.SetActive(false);
        // The trait is added only after its edit panel is complete and hidden, so it starts with a
        // closed field. The type parameter lets both fields share this layout while each keeps its
        // own behaviour.
        return button.Owner.AddTrait(new T { LibraryRoot = library, Panel = panel });
    }
}
