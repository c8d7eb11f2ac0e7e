/*
 * Drives the process editor's parameter inspector from a chip of a step to the cells it shows. A
 * chip is handed a JSON description, and the inspector turns its rows into cells that can be
 * clicked. Each test loads a program, opens the inspector with Open, then looks up cells by item
 * index with Row and their options with Options. The inspector keeps the opening chip as its
 * Receiver and answers picks to it, so the tests about closing check the receiver as well as the
 * panel.
 */
using System.Numerics;
using Gridbots.Engine;
using Gridbots.Engine.Drawing;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Parameters;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Tests.Widgets;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Editor.Process;

public class InspectorListTests
{
    /// <summary>
    /// Step 1 has no condition, so its first chip is its action. Both steps thus have a chip at
    /// index 0 that can open the inspector.
    /// </summary>
    private const string OneStep =
        "{\"steps\":[{\"conditions\":[{\"kind\":0,\"parameters\":{}}],\"actions\":[{\"kind\":10,\"parameters\":{}}]}," +
        "{\"conditions\":[],\"actions\":[{\"kind\":8,\"parameters\":{}}]}]}";

    /// <summary>
    /// The option names are the bare numbers 0 to options - 1, so option 1 reads "1". A null label
    /// leaves the member out altogether, which is how a row without a caption is described.
    /// </summary>
    private static string Choice(string flag, int options, int index, int cellType = 0, string? label = "Row", bool images = false) =>
        $"{{\"cell\":\"choice\",\"body\":{{\"flag\":\"{flag}\"{(label == null ? "" : $",\"label\":\"{label}\"")},\"cellType\":{cellType}," +
        $"\"cellNames\":[{string.Join(",", Enumerable.Range(0, options))}]," +
        (images ? $"\"images\":[{string.Join(",", Enumerable.Range(0, options).Select(i => $"\"img{i}\""))}]," : "") +
        $"\"index\":{index}}}}}";

    private static string Multi(string flag, int options, int[] marks, string? label = "Row") =>
        $"{{\"cell\":\"multi\",\"body\":{{\"flag\":\"{flag}\"{(label == null ? "" : $",\"label\":\"{label}\"")}," +
        $"\"cellNames\":[{string.Join(",", Enumerable.Range(0, options).Select(i => $"\"n{i}\""))}],\"indexs\":[{string.Join(",", marks)}]}}}}";

    /// <summary>
    /// The title comes last, as an entry without a cell: it must set the panel's title and yield no
    /// row of its own.
    /// </summary>
    private static string Description(params string[] rows) =>
        $"{{\"rows\":[{string.Join(",", rows)},{{\"title\":\"The title\"}}],\"position\":0}}";

    /// <summary>Opens the inspector from the first chip of step 0, as its click does.</summary>
    private static BlockParameterEditorWidget Open(ProcessFixture fx, params string[] rows)
    {
        var chip = fx.Cell(0).ChildItems[0].GetTrait<BlockParameterEditorWidget>()!;
        chip.OnActivate(Description(rows));
        fx.Host.Step();
        return chip;
    }

    /// <summary>
    /// Single fails when the row is out of view or when two cells present the same item, so a
    /// lookup also checks that the index is shown once.
    /// </summary>
    private static InspectorRowCell Row(ProcessFixture fx, int index) =>
        fx.Parts.Inspector.VisibleHolders.Single(h => h.ItemIndex == index);

    private static List<SceneObject> Options(ProcessFixture fx, int index) => ((InspectorOptionsCell)Row(fx, index)).ChildItems;

    private static ProcessFixture Loaded()
    {
        var fx = new ProcessFixture();
        fx.Load(OneStep);
        return fx;
    }

    /// <summary>
    /// Three described rows give four cells, since the removal row is put after them. A second chip
    /// then sends a description without rows and one that fails to read, to show that neither
    /// replaces the first chip's rows or receiver.
    /// </summary>
    [Fact]
    public void OpeningFillsTheInspectorWithTheRowsThenTheRemovalRowSetsTheTitleAndTheReceiver()
    {
        using var fx = Loaded();
        var chip = Open(fx, Choice("tag", 3, 1, cellType: 1), Multi("blocks", 4, [0]), Choice("energy", 10, 2));
        var inspector = fx.Parts.Inspector;

        Assert.True(fx.Parts.InspectorPanel.Owner.ActiveSelf);
        Assert.Equal("The title", fx.Parts.InspectorTitle.Text);
        Assert.Same(chip.OwnElement, inspector.Receiver);
        Assert.Equal(new[] { typeof(InspectorChoiceCell), typeof(InspectorMultiChoiceCell), typeof(InspectorChoiceCell), typeof(InspectorImageCell) },
            inspector.VisibleHolders.Select(h => h.GetType()));
        // The removal row has no caption.
        Assert.False(Row(fx, 3).LabelArea!.Owner.ActiveSelf);
        Assert.True(Row(fx, 0).LabelArea!.Owner.ActiveSelf);

        // A description without rows keeps the rows and the receiver.
        var other = fx.Cell(1).ChildItems[0].GetTrait<BlockParameterEditorWidget>()!;
        // Hidden by hand, so that the later check on ActiveSelf proves that an opening without
        // rows still shows the panel.
        fx.Parts.InspectorPanel.Owner.SetActive(false);
        other.OnActivate("{\"position\":1}");
        Assert.Same(chip.OwnElement, inspector.Receiver);
        Assert.Equal(4, inspector.Items.Count);
        Assert.True(fx.Parts.InspectorPanel.Owner.ActiveSelf);

        // A description that does not read changes nothing.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => other.OnActivate(Description("{\"cell\":\"choice\",\"body\":{\"flag\":1}}")));
        Assert.Same(chip.OwnElement, inspector.Receiver);
        Assert.Equal(4, inspector.Items.Count);
    }

    /// <summary>
    /// Index 1 of three is marked, so the middle option is 256 wide and white with its text on,
    /// while its neighbours are 64 wide, grey and without text.
    /// </summary>
    [Fact]
    public void AnIconStripDrawsTheMarkedOptionWideAndAloneWithItsText()
    {
        using var fx = Loaded();
        Open(fx, Choice("tag", 3, 1, cellType: 1));
        var options = Options(fx, 0);
        Assert.Equal(new[] { 64f, 256f, 64f }, options.Select(o => o.GetTrait<UiRect>()!.Width));
        Assert.Equal(new[] { InspectorRowCell.Grey, InspectorRowCell.White, InspectorRowCell.Grey }, options.Select(o => o.GetTrait<UiImage>()!.Color));
        var texts = options.Select(o => o.Find(ProcessPaths.StripOptionTextPath)!.GetTrait<UiText>()!).ToList();
        Assert.Equal(new[] { false, true, false }, texts.Select(t => t.Enabled));
        Assert.Equal("1", texts[1].Text);
        // Options without images show no icon.
        Assert.All(options, o => Assert.Equal(InspectorRowCell.Clear, o.Find(ProcessPaths.StripOptionIconPath)!.GetTrait<UiImage>()!.Color));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextCellsShowEveryOptionWithTheMarkedOneWhite(bool images)
    {
        using var fx = Loaded();
        Open(fx, Choice("energy", 10, 4, images: images));
        var options = Options(fx, 0);
        Assert.Equal(10, options.Count);
        for (int i = 0; i < 10; i++)
        {
            var o = options[i];
            Assert.Equal(i == 4 ? InspectorRowCell.White : InspectorRowCell.Grey, o.GetTrait<UiImage>()!.Color);
            var text = o.Find(ProcessPaths.ChoiceOptionTextPath)!.GetTrait<UiText>()!;
            Assert.Equal(i.ToString(), text.Text);
            // Dark text, with or without an icon: white text on a marked (white) option could not be read.
            Assert.Equal(InspectorRowCell.DarkGrey, text.Color);
            Assert.Equal(images, o.Find(ProcessPaths.ChoiceOptionSecondPicturePath)!.GetTrait<UiImage>()!.Enabled);
            if (images)
            {
                // The icon stands above the text, not under it.
                var icon = o.Find(ProcessPaths.ChoiceOptionIconPath)!.GetTrait<UiImage>()!.Rect.ScreenRect;
                var words = text.Rect.ScreenRect;
                // Y grows downwards, so the icon's lower edge must not pass the top of the text;
                // half a unit is allowed for rounding.
                Assert.True(icon.Y + icon.Height <= words.Y + 0.5f, $"icon {icon} overlaps text {words}");
            }
            if (!images)
            {
                Assert.Equal(TextAlign.Center, text.Align);
                Assert.True(text.BestFit);
                Assert.Equal(InspectorRowCell.Clear, o.Find(ProcessPaths.ChoiceOptionIconPath)!.GetTrait<UiImage>()!.Color);
            }
            Assert.Equal(i, o.GetTrait<InspectorListCell>()!.OptionIndex);
            Assert.Same(Row(fx, 0).Root, o.GetTrait<InspectorListCell>()!.CellRoot);
        }
    }

    [Fact]
    public void APickInAMultipleChoiceRowAnswersTheOpenerAndRebuildsTheRowWithOneCellPerOption()
    {
        using var fx = Loaded();
        Open(fx, Multi("blocks", 6, [0, 3]));
        var receiver = fx.Host.Scene.CreateObject("Receiver");
        receiver.AddTrait<UiRect>();
        var recorder = receiver.AddTrait<RecordingWidget>();
        // A recorder takes the chip's place, so the reply is captured as text. The swap must come
        // before the click, because the answer goes to the Receiver.
        fx.Parts.Inspector.Receiver = receiver.GetTrait<UiRect>();
        var marks = new[] { 0, 3 };
        Assert.Equal(Enumerable.Range(0, 6).Select(i => marks.Contains(i) ? InspectorRowCell.White : InspectorRowCell.Grey),
            Options(fx, 0).Select(o => o.GetTrait<UiImage>()!.Color));

        // Option 5 is unmarked, so it goes to the end of the marks: 0, 3 becomes 0, 3, 5 and the
        // answer names n0, n3 and n5.
        fx.Click(Options(fx, 0)[5].GetTrait<UiRect>()!);
        fx.Host.Step();

        Assert.Equal(new[] { "{\"blocks\":[\"n0\",\"n3\",\"n5\"]}" }, recorder.Replies);
        var options = Options(fx, 0);
        Assert.Equal(6, options.Count);
        // Counts the objects under the relay itself, since ChildItems could be right while options
        // from before the pick were still in the scene.
        Assert.Equal(6, Row(fx, 0).Content!.Owner.Find(ProcessPaths.RowOptionRelayPath)!.Children.Count(c => !c.IsDestroyed && c.ActiveSelf && c.Name != "End"));
        Assert.Equal(new[] { true, false, false, true, false, true }, options.Select(o => o.GetTrait<UiImage>()!.Color == InspectorRowCell.White));
    }

    [Fact]
    public void ARowWithoutALabelHidesItsCaptionAndARowBoundAgainWithOneShowsIt()
    {
        using var fx = Loaded();
        Open(fx, Choice("a", 2, 0, label: null), Choice("b", 2, 0, label: "Bee"));
        Assert.False(Row(fx, 0).LabelArea!.Owner.ActiveSelf);
        var items = fx.Parts.Inspector.Items;
        items.Source[0].Label = "Now";
        items.Refresh();
        Assert.True(Row(fx, 0).LabelArea!.Owner.ActiveSelf);
        Assert.Equal("Now", Row(fx, 0).LabelArea!.Owner.Find(ProcessPaths.RowLabelTextPath)!.GetTrait<UiText>()!.Text);
    }

    [Fact]
    public void ScrollingALongInspectorReusesCellsOnlyForRowsOfTheirKind()
    {
        using var fx = Loaded();
        // Three kinds take turns, and among the choice rows i % 2 switches the cell type as well:
        // row 0 has type 0, row 3 type 1, row 6 type 0.
        var rows = Enumerable.Range(0, 40).Select(i => (i % 3) switch
        {
            0 => Choice("c" + i, 3, 1, cellType: i % 2),
            1 => Multi("m" + i, 4, [1]),
            _ => Choice("t" + i, 5, 0),
        }).ToArray();
        Open(fx, rows);
        var inspector = fx.Parts.Inspector;
        // The reader skips toggle rows, so this one is put straight into Source, and NotifyChanged
        // then tells the list about it.
        inspector.Items.Source.Insert(7, new ToggleCellSpec { Label = "Switch" });
        inspector.Items.NotifyChanged();
        for (int step = 0; step < 40; step++)
        {
            inspector.ScrollBy(130);
            fx.Host.Step();
            foreach (var cell in inspector.VisibleHolders)
            {
                var row = inspector.Items[cell.ItemIndex];
                Assert.True(cell.CanPresent(row.GetCachedType()));
                // A reused cell must drop the options of its last row: going from 5 options to 3
                // has to leave 3 children.
                if (cell is InspectorOptionsCell options) Assert.Equal(row.OptionCount, options.ChildItems.Count);
            }
        }
        // The removal row is last, so seeing it proves that the scrolling reached the end. The
        // list holds 42 rows by then, and fewer than 20 cells made means that cells were reused.
        Assert.IsType<InspectorImageCell>(inspector.VisibleHolders[^1]);
        Assert.True(inspector.CreatedHolderCount < 20, $"{inspector.CreatedHolderCount} cells made");
    }

    /// <summary>
    /// In each case the chip is destroyed or hidden while the inspector is open. The checks have
    /// two stages: LiveReceiver is null at once, whereas the panel is closed and Receiver cleared
    /// once the host has stepped.
    /// </summary>
    [Theory]
    [InlineData("refresh")]
    [InlineData("add kind")]
    [InlineData("scroll")]
    [InlineData("delete")]
    [InlineData("reload")]
    public void WhenTheChipThatOpenedTheInspectorGoesTheInspectorClosesAndNoPickReachesAStep(string change)
    {
        using var fx = Loaded();
        // Twelve equal steps replace the loaded two, which gives the scroll case enough rows to
        // push step 0 out of view.
        fx.Load("{\"steps\":[" + string.Join(",", Enumerable.Repeat(
            "{\"conditions\":[{\"kind\":0,\"parameters\":{}}],\"actions\":[{\"kind\":10,\"parameters\":{}}]}", 12)) + "]}");
        var chip = Open(fx, Choice("tag", 3, 0));
        var inspector = fx.Parts.Inspector;
        Assert.NotNull(inspector.LiveReceiver);
        // Taken while the inspector is open, to make a pick with it after the closing.
        var firstOption = Options(fx, 0)[2].GetTrait<InspectorListCell>()!;

        switch (change)
        {
            case "refresh": fx.List.GetItems().Refresh(); break;
            case "add kind":
                fx.OpenSlotMenu(0, Gridbots.Game.Model.BlockSlotMode.Conditions);
                fx.PickMenuRow(0);
                break;
            case "scroll": fx.List.ScrollBy(800); break;
            case "delete": fx.DragRow(0, new Vector2(500, 700)); break;
            case "reload": fx.LoadSteps(2); break;
        }
        // Until the inspector notices, a pick is dropped: the chip is hidden at once.
        Assert.Null(inspector.LiveReceiver);
        Assert.Null(JsonWidget.ReceiverWidget(inspector.LiveReceiver));
        fx.Host.Step();

        Assert.False(fx.Parts.InspectorPanel.Owner.ActiveSelf);
        Assert.Null(inspector.Receiver);
        // A late pick changes the row but reaches no widget.
        string? answer = firstOption.DescribeJson();
        if (answer != null) firstOption.OnActivate(answer);
        // The one problem tolerated in the log is the refusal of a slot reply.
        Assert.DoesNotContain(fx.Problems(), p => !p.StartsWith(BlockSlotEditorWidget.SlotReplyRefusedLog));
        Assert.True(chip.Owner.IsDestroyed || !chip.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void TheInspectorSCloseButtonHidesItsPanel()
    {
        using var fx = Loaded();
        Open(fx, Choice("tag", 3, 0));
        fx.Click(fx.Parts.InspectorPanel.Owner.Find("Close")!.GetTrait<UiRect>()!);
        Assert.False(fx.Parts.InspectorPanel.Owner.ActiveSelf);
    }
}
