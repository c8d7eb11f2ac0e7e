/*
 * Tests the virtual list: cells exist only for the rows in view, are bound to items by index, and
 * are reused as the list scrolls or its data changes. TextList is the list under test; it logs
 * releases and index shifts so that the tests can check them, and also acts as the listener that
 * lifts cells out and drops them in. Make builds a screen with one list and runs a frame, after
 * which a test scrolls, edits or drags and calls AssertBindings to compare cells with items. Edits
 * through Items reach the list at once, while edits through Items.Source stay unseen until the
 * list is told by another call.
 */
using System.Numerics;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Lists;
using Gridbots.Engine.Tests.Widgets;
using Gridbots.Engine.Widgets;

namespace Gridbots.Engine.Tests.Lists;

public sealed class LabelHolder : CellHolder
{
    /// <summary>
    /// Null until CollectViews has run, so that must come before the first BindHolder.
    /// </summary>
    public UiText Label = null!;
    /// <summary>
    /// Counts binds, so that a test can prove a cell was put back without being bound again.
    /// </summary>
    public int Binds;

    /// <summary>
    /// Looks the text up by name; the plain and the header template both call theirs "Label", which
    /// lets one holder class serve both kinds.
    /// </summary>
    public override void CollectViews() => Label = Find<UiText>("Label")!;
}

/// <summary>A list of texts; items starting with '#' are a second kind of cell.</summary>
public sealed class TextList : VirtualList<LabelHolder>, IDragLiftListener
{
    public DataList<string> Items = null!;
    public readonly List<int> Released = new();
    public readonly List<(int Old, bool Insert, int At)> Shifts = new();
    /// <summary>
    /// Goes up in CreateHolder, once for each cell made, so a count that stays put while the list
    /// scrolls means that cells were recycled.
    /// </summary>
    public int CollectCount;
    public SceneObject? HeaderTemplate;

    private static bool IsHeader(string item) => item.StartsWith('#');

    protected override LabelHolder CreateHolder(int itemIndex)
    {
        CollectCount++;
        // Only headers name a template here; a plain item passes null and leaves the choice to the
        // list's CellTemplate.
        var template = IsHeader(Items[itemIndex]) ? HeaderTemplate : null;
        return InitHolder(new LabelHolder(), itemIndex, template);
    }

    protected override void BindHolder(LabelHolder holder)
    {
        holder.Label.Text = Items[holder.ItemIndex];
        holder.Binds++;
    }

    /// <summary>
    /// Tells a cell's kind by its root's name, so cells must keep the name of the template they
    /// came from. For "# header 7" only a root named "Header" fits, and for "item 8" only one with
    /// another name. The size plays no part.
    /// </summary>
    protected override bool CanReuse(LabelHolder holder, int itemIndex, float size) =>
        (holder.RootObject.Name == "Header") == IsHeader(Items[itemIndex]);

    /// <summary>
    /// Logs the index the cell is released for: its own on a refresh, or -1 when the cell is only
    /// being hidden.
    /// </summary>
    protected override void ReleaseHolder(LabelHolder holder, int newItemIndex) => Released.Add(newItemIndex);

    /// <summary>
    /// Runs when a cell keeps its item but the item's index changes. Removing item 4 moves the cell
    /// of item 5 to index 4 and logs (5, false, 4).
    /// </summary>
    protected override void OnHolderIndexShifted(LabelHolder holder, int oldIndex, bool wasInsertion, int changeIndex) =>
        Shifts.Add((oldIndex, wasInsertion, changeIndex));

    // Drag and drop: lift a cell out, drop it before the cell whose top edge is nearest.
    public string? Lifted;

    /// <summary>
    /// Returns false when the handle's object is not a cell of this list, so nothing is lifted. The
    /// text is read before the item goes, since the index would point at the next item afterwards.
    /// The removal is made on Source, which tells the list nothing; RemoveHolderWithoutReuse then
    /// brings the list in line and keeps this cell from being handed to another item.
    /// </summary>
    public bool PrepareDrag(DragLiftHandle handle)
    {
        var holder = GetHolderForRoot(handle.Owner);
        if (holder == null) return false;
        Lifted = Items.Source[holder.ItemIndex];
        LiftedHolder = holder;
        Items.Source.RemoveAt(holder.ItemIndex);
        RemoveHolderWithoutReuse(holder);
        return true;
    }

    /// <summary>
    /// Nothing to do at the start or on moves: the lifted cell follows the pointer without the
    /// list's help, and the place is worked out only at the drop.
    /// </summary>
    public void BeginDrag(PointerEvent e) { }

    public void DragMoved(PointerEvent e) { }

    /// <summary>
    /// Puts the lifted cell back and returns null, or, when the pointer is outside this viewport,
    /// gives up cell and item in a record that another list can take in through AcceptExternalItem.
    /// </summary>
    public OrphanRecord? DropItem(PointerEvent e)
    {
        if (!Scroll.ViewRect.ContainsScreenPoint(e.Position))
        {
            var orphan = new OrphanRecord(this, LiftedHolder!, Lifted);
            // Hidden while it belongs to no list; a cell that no list accepts then simply stays
            // out of sight.
            LiftedHolder!.RootObject.SetActive(false);
            Lifted = null;
            LiftedHolder = null;
            return orphan;
        }
        // The item goes in before the cell with the nearest start edge. A drop at y 105 is 5 along
        // an unscrolled list, nearer to the edge at 0 than to the one at 40, so the index is 0. An
        // empty list has no nearest cell and also gives 0.
        int index = Scroll.ViewRect.ScreenToLocal(e.Position, out var local) ? NearestHolder(local)?.ItemIndex ?? 0 : 0;
        Items.Source.Insert(index, Lifted!);
        // Source is changed first because the list expects the item to be at this index already
        // when the cell is inserted for it.
        InsertExistingHolder(LiftedHolder!, index);
        return null;
    }

    public LabelHolder? LiftedHolder;

    /// <summary>
    /// Returning false refuses the drop and changes nothing. The casts demand that the cell comes
    /// from a list with the same holder type and string items.
    /// </summary>
    public bool AcceptExternalItem(PointerEvent e, DragLiftHandle handle)
    {
        if (!Scroll.ViewRect.ScreenToLocal(e.Position, out var local) || !Scroll.ViewRect.ContainsScreenPoint(e.Position)) return false;
        // From now on the cell belongs to this list, so the next lift must ask this list and not
        // the one it came from.
        handle.Listener = this;
        int index = NearestHolder(local)?.ItemIndex ?? 0;
        Items.Source.Insert(index, (string)handle.Orphan!.Item!);
        InsertExistingHolder((LabelHolder)handle.Orphan.Holder, index);
        return true;
    }
}

public class VirtualListTests
{
    // A 300 × 400 viewport at (100, 100); items 40 high: ten rows in view.
    private static (UiFixture Fx, TextList List) Make(int count, int columns = 1, UiFixture? into = null, float x = 100)
    {
        // Passing a fixture in puts a second list on the same screen, where one pointer can drag
        // between the two; x keeps them apart.
        var fx = into ?? new UiFixture();
        var template = UiBuild.Image(fx.Root, "Cell", new Rgba(200, 200, 200));
        UiBuild.Text(template.Owner, "Label", "").Rect.Stretch();
        template.Owner.SetActive(false);
        var header = UiBuild.Image(fx.Root, "Header", new Rgba(90, 90, 90));
        UiBuild.Text(header.Owner, "Label", "").Rect.Stretch();
        header.Owner.SetActive(false);

        var view = UiBuild.Image(fx.Root, "List", Rgba.White);
        view.Rect.SetTopLeft(x, 100, 300, 400);
        var list = view.Owner.AddTrait(new TextList
        {
            CellTemplate = template.Owner, HeaderTemplate = header.Owner, DefaultItemSize = 40, Columns = columns,
        });
        // The data is tied to the list, so AddRange reports the new items by itself.
        list.Items = new DataList<string>(list);
        list.Items.AddRange(Enumerable.Range(0, count).Select(i => "item " + i));
        // Tests read the visible cells straight after Make, so a frame has to run here first.
        fx.Host.Step();
        return (fx, list);
    }

    /// <summary>
    /// Checks each visible cell's text, activity and place, and that spare cells are switched off.
    /// It refuses a list without visible cells, because the loop would then pass without checking
    /// anything. With a scroll of 100, item 3 starts at 120 and must sit at y 100 + 120 - 100 =
    /// 120.
    /// </summary>
    private static void AssertBindings(TextList list)
    {
        Assert.NotEmpty(list.VisibleHolders);
        foreach (var h in list.VisibleHolders)
        {
            Assert.Equal(list.Items[h.ItemIndex], h.Label.Text);
            Assert.True(h.RootObject.ActiveInHierarchy);
            // Each cell sits where its item is: 40 per row from the list's top, minus the scroll.
            Assert.Equal(100 + list.ItemStart(h.ItemIndex) - list.ScrollOffset, h.Root.ScreenRect.Y, 2);
        }
        Assert.All(list.IdleHolders, h => Assert.False(h.RootObject.ActiveSelf));
    }

    [Fact]
    public void ThousandItemsMakeCellsOnlyForTheVisibleRowsAndRecycleThemOnScroll()
    {
        var (fx, list) = Make(1000);
        using var _ = fx;
        Assert.Equal(10, list.CreatedHolderCount);
        Assert.Equal(Enumerable.Range(0, 10), list.VisibleHolders.Select(h => h.ItemIndex));
        AssertBindings(list);
        var firstCell = list.VisibleHolders[0];

        // 200 is five rows of 40, so items 5 to 14 fill the view with no half rows and ten cells
        // are still enough.
        list.ScrollBy(200);
        Assert.Equal(10, list.CreatedHolderCount);
        Assert.Equal(Enumerable.Range(5, 10), list.VisibleHolders.Select(h => h.ItemIndex));
        AssertBindings(list);
        // The cell that showed item 0 was reused for an item that scrolled in, and shows that item.
        Assert.Contains(firstCell, list.VisibleHolders);
        Assert.NotEqual("item 0", firstCell.Label.Text);
        Assert.Equal(10, list.CollectCount);

        list.ScrollBy(20); // half rows at both edges: eleven rows in view
        Assert.Equal(11, list.VisibleHolders.Count);
        // Far past the end, so the scroll stops where the last row meets the bottom edge: 40,000
        // of content less 400 of view is 39,600.
        list.ScrollBy(1_000_000);
        Assert.Equal(1000 * 40 - 400, list.ScrollOffset);
        Assert.Equal(999, list.VisibleHolders[^1].ItemIndex);
        AssertBindings(list);
        // Eleven cells were needed for the half rows; one spare is allowed on top of that.
        Assert.InRange(list.CreatedHolderCount, 11, 12);
    }

    [Fact]
    public void DraggingAndTheWheelScrollTheListAndRecycledCellsAreDrawnWithTheirItems()
    {
        var (fx, list) = Make(1000);
        using var _ = fx;
        // Without this the list could glide on after the release, and the offset would not be
        // exactly the 200 dragged.
        list.Scroll.Inertia = false;
        fx.Host.Drag(new Vector2(200, 450), new Vector2(200, 250), steps: 5);
        Assert.Equal(200, list.ScrollOffset, 1);
        // One wheel notch down adds 40, one row. At 240 item 5 ends exactly at the top edge and
        // item 6 is the first in view.
        fx.Host.Scroll(new Vector2(200, 300), -1).Step();
        Assert.Equal(240, list.ScrollOffset, 1);
        AssertBindings(list);
        var texts = fx.Host.LastFrame.Texts.ToList();
        Assert.Contains("item 6", texts);
        Assert.DoesNotContain("item 5", texts); // scrolled out above
        // Nothing of the list is drawn outside its viewport.
        Assert.All(fx.Host.LastFrame.Commands.Where(c => c.Kind == DrawKind.Text), c =>
            Assert.True(c.Clip is RectF clip && clip.Y >= 100 && clip.Bottom <= 500));
    }

    [Theory]
    [InlineData("insert")]
    [InlineData("remove")]
    [InlineData("replace")]
    [InlineData("refresh")]
    [InlineData("notify")]
    public void BindingsStayRightAfterEachKindOfChange(string change)
    {
        var (fx, list) = Make(1000);
        using var _ = fx;
        // At offset 100 items 2 to 12 are at least partly in view, so the changes at index 4 hit a
        // cell on show. The log is cleared below to leave out releases made by this scroll.
        list.ScrollBy(100);
        float offset = list.ScrollOffset;
        list.Released.Clear();
        switch (change)
        {
            case "insert":
                list.Items.InsertAt(4, "new");
                // The cell that showed item 4 keeps its item and moves to index 5; a free cell
                // shows the new one.
                Assert.Contains(list.Shifts, s => s is { Old: 4, Insert: true, At: 4 });
                Assert.Equal(1001, list.ItemCount);
                Assert.Equal("new", list.GetHolderForIndex(4)!.Label.Text);
                break;
            case "remove":
                list.Items.RemoveAt(4);
                Assert.Contains(list.Shifts, s => s is { Old: 5, Insert: false, At: 4 });
                Assert.Equal("item 5", list.GetHolderForIndex(4)!.Label.Text);
                break;
            case "replace":
                list.Items.ResetItems(Enumerable.Range(0, 50).Select(i => "other " + i));
                Assert.Equal(50, list.ItemCount);
                // Fifty items are 2000 long, so an offset of 100 is still within range and nothing
                // forces it to change.
                Assert.Equal(offset, list.ScrollOffset); // the start edge stays
                Assert.Equal(list.VisibleHolders.Count, list.Released.Count); // every cell released and bound again
                break;
            case "refresh":
                // Writes past the DataList, which therefore reports nothing; the cells go on
                // showing the old texts.
                for (int i = 0; i < list.Items.Count; i++) list.Items.Source[i] = "changed " + i;
                Assert.Equal("item 3", list.GetHolderForIndex(3)!.Label.Text); // not seen until refreshed
                list.Items.Refresh();
                // A refresh releases each visible cell for the very index it already has, in
                // order.
                Assert.Equal(list.VisibleHolders.Select(h => h.ItemIndex), list.Released);
                break;
            case "notify":
                // The list cannot tell what was cut from Source, so NotifyChanged makes it take
                // the count afresh.
                list.Items.Source.RemoveRange(0, 500);
                list.Items.NotifyChanged();
                Assert.Equal(500, list.ItemCount);
                break;
        }
        AssertBindings(list);
        Assert.Equal(list.Items.Count, list.ItemCount);
    }

    [Fact]
    public void ReplacingAllWithFewerItemsThanTheScrollClampsAndHidesSpareCells()
    {
        var (fx, list) = Make(1000);
        using var _ = fx;
        list.ScrollBy(5000);
        list.Items.ResetItems(new[] { "a", "b", "c" });
        // Three items are 120 long, shorter than the 400 viewport, so the only valid offset is 0.
        Assert.Equal(0, list.ScrollOffset);
        Assert.Equal(3, list.VisibleHolders.Count);
        AssertBindings(list);
        list.Items.Clear();
        Assert.Empty(list.VisibleHolders);
        // All ten cells made for the first view are kept for reuse, the three just shown and the
        // seven hidden before.
        Assert.Equal(10, list.IdleHolders.Count);
        Assert.Contains(-1, list.Released); // released for hiding
    }

    [Fact]
    public void CellsOfOneKindAreReusedOnlyForItemsOfThatKind()
    {
        var (fx, list) = Make(0);
        using var _ = fx;
        list.Items.AddRange(Enumerable.Range(0, 200).Select(i => i % 7 == 0 ? "# header " + i : "item " + i));
        for (int step = 0; step < 30; step++)
        {
            // 70 is one and three quarter rows, so the steps stop at different parts of a row and
            // headers come in at varying places.
            list.ScrollBy(70);
            foreach (var h in list.VisibleHolders)
                Assert.Equal(list.Items[h.ItemIndex].StartsWith('#'), h.RootObject.Name == "Header");
            AssertBindings(list);
        }
        // The 30 steps pass about 63 items, so fewer than 30 cells shows that both kinds were
        // reused.
        Assert.True(list.CreatedHolderCount < 30, $"{list.CreatedHolderCount} cells made");
    }

    [Fact]
    public void GridPutsItemsInRowsOfColumns()
    {
        var (fx, list) = Make(100, columns: 3);
        using var _ = fx;
        Assert.Equal(30, list.VisibleHolders.Count);
        // Item 4 is in row 1, column 1. A column is 300 / 3 = 100 wide, which gives x 100 + 100
        // and y 100 + 40.
        Assert.Equal(new RectF(200, 140, 100, 40), list.GetHolderForIndex(4)!.Root.ScreenRect);
        // 100 items in threes fill 33 rows and leave one item for a 34th.
        Assert.Equal(34 * 40, list.ContentLength);
        list.ScrollBy(80);
        // Two rows of three items have scrolled out, so the first one left is item 6.
        Assert.Equal(6, list.VisibleHolders[0].ItemIndex);
        AssertBindings(list);
    }

    [Fact]
    public void ItemsHaveTheirOwnSizesAndTheNearestCellIsFoundAlongTheAxis()
    {
        var (fx, list) = Make(100);
        using var _ = fx;
        list.SetItemSize(0, 100);
        Assert.Equal(100, list.ItemStart(1));
        Assert.Equal(new RectF(100, 200, 300, 40), list.GetHolderForIndex(1)!.Root.ScreenRect);
        Assert.Equal(100 + 99 * 40, list.ContentLength);
        Assert.Equal(400, list.ViewportLength);
        var view = list.Scroll.ViewRect;
        Assert.True(view.ScreenToLocal(new Vector2(200, 215), out var local));
        // Screen y 215 is 115 below the viewport's top, and the list has not scrolled.
        Assert.Equal(115, list.PositionAlongAxis(local), 3);
        Assert.Equal(1, list.NearestHolder(local)!.ItemIndex);         // start edges at 100 and 140: 100 is nearer
        // The second argument picks the point of the cell that is compared, here the end edge
        // instead of the start.
        Assert.Equal(0, list.NearestHolder(local, 1f)!.ItemIndex);     // end edges at 100 and 140: 100 (item 0) is nearer
        Assert.Equal(list.GetHolderForIndex(3), list.GetHolderForRoot(list.GetHolderForIndex(3)!.RootObject));
    }

    [Fact]
    public void CellTakenOutForADragKeepsItsIndexAndGoesBackWithoutRebinding()
    {
        var (fx, list) = Make(1000);
        using var _ = fx;
        var holder = list.GetHolderForIndex(2)!;
        int binds = holder.Binds;
        list.Items.Source.RemoveAt(2);
        list.RemoveHolderWithoutReuse(holder);
        Assert.Equal(999, list.ItemCount);
        // The cell still knows where it came from, although index 2 now belongs to another item
        // and another cell.
        Assert.Equal(2, holder.ItemIndex);
        Assert.True(holder.RootObject.ActiveSelf);
        Assert.DoesNotContain(holder, list.VisibleHolders);
        AssertBindings(list);

        list.Items.Source.Insert(0, "item 2");
        list.InsertExistingHolder(holder, 0);
        // No bind means the cell shows its old text, so the item put back must be the one it was
        // taken out with.
        Assert.Equal(binds, holder.Binds);
        Assert.Same(holder, list.GetHolderForIndex(0));
        AssertBindings(list);
        Assert.Equal(new[] { "item 2", "item 0", "item 1", "item 3" }, list.Items.Take(4));
    }

    [Fact]
    public void HoldingACellLiftsItAndDroppingItMovesTheItem()
    {
        var (fx, list) = Make(20);
        using var _ = fx;
        foreach (var h in list.VisibleHolders)
        {
            var handle = h.RootObject.AddTrait<DragLiftHandle>();
            handle.Listener = list;
        }
        // Press on item 2 (y 180..220), hold, then drag it to the top edge of item 0 and let go.
        fx.Host.PointerDown(200, 200).Hold(0.6f);
        Assert.Equal("item 2", list.Lifted);
        var lifted = list.LiftedHolder!;
        Assert.Equal(fx.Root, lifted.RootObject.Parent); // lifted above the list
        fx.Host.PointerMove(new Vector2(210, 150)).PointerMove(new Vector2(210, 105));
        Assert.Equal(105 - 20, lifted.Root.ScreenRect.Y, 1); // follows the pointer, grabbed at its middle
        Assert.Equal(0, list.ScrollOffset); // the list did not scroll
        fx.Host.PointerUp(210, 105);
        Assert.Equal(new[] { "item 2", "item 0", "item 1", "item 3" }, list.Items.Take(4));
        Assert.Same(lifted, list.GetHolderForIndex(0));
        // The lift had moved the cell up to the root; the drop has to return it to the scrolled
        // content.
        Assert.Equal(list.Scroll.Content!.Owner, lifted.RootObject.Parent);
        AssertBindings(list);
    }

    [Fact]
    public void APressThatTurnsIntoAScrollDoesNotLift()
    {
        var (fx, list) = Make(20);
        using var _ = fx;
        var handle = list.GetHolderForIndex(2)!.RootObject.AddTrait<DragLiftHandle>();
        handle.Listener = list;
        // The pointer moves 30 before the hold time is up, so the press is taken as a scroll and
        // the wait that follows must not lift anything.
        fx.Host.PointerDown(200, 200).PointerMove(new Vector2(200, 170)).Hold(0.6f);
        Assert.Null(list.Lifted);
        fx.Host.PointerUp(200, 170);
        Assert.Equal(30, list.ScrollOffset, 1);
    }

    [Fact]
    public void ACellLetGoOverAnotherListMovesThereAndOneLetGoOutsideEveryListIsRemoved()
    {
        var (fx, left) = Make(5);
        using var _ = fx;
        // The fixture that comes back is the one passed in, so it is ignored and only disposed of
        // once.
        var (_, right) = Make(3, into: fx, x: 700);
        // Gives the right list names of its own; otherwise both lists would hold an "item 1" and a
        // move could not be told apart.
        right.Items.ResetItems(new[] { "r0", "r1", "r2" });
        fx.Host.Step();
        foreach (var list in new[] { left, right })
            foreach (var h in list.VisibleHolders)
                h.RootObject.AddTrait<DragLiftHandle>().Listener = list;

        // Item 1 of the left list (y 140..180) dropped on the top edge of r1 (y 140).
        fx.Host.PointerDown(200, 160).Hold(0.6f).PointerMove(new Vector2(500, 150)).PointerMove(new Vector2(800, 145)).PointerUp(800, 145);
        Assert.Equal(new[] { "item 0", "item 2", "item 3", "item 4" }, left.Items);
        // y 145 is 45 along the right list, nearest to the start of r1 at 40, so the item lands at
        // index 1.
        Assert.Equal(new[] { "r0", "item 1", "r1", "r2" }, right.Items);
        var moved = right.GetHolderForIndex(1)!;
        Assert.Equal("item 1", moved.Label.Text);
        Assert.True(moved.RootObject.ActiveSelf);
        // The second drag below starts from the right list and depends on this hand-over for the
        // cells that change lists.
        Assert.Same(right, moved.RootObject.GetTrait<DragLiftHandle>()!.Listener);

        // Item 0 of the right list let go over empty space leaves every list.
        fx.Host.PointerDown(800, 120).Hold(0.6f).PointerMove(new Vector2(600, 650)).PointerUp(600, 650);
        // The point (600, 650) lies between the two lists and below both, so neither accepts the
        // cell and r0 is gone.
        Assert.Equal(new[] { "item 1", "r1", "r2" }, right.Items);
        Assert.Equal(4, left.Items.Count);
    }
}
