/*
 * Exercises the option menu from filling its list to the reply its opener gets. An opening has
 * three parts: reset the adapter's items, set the receiver, then activate the panel and step the
 * host so that rows are built; a pick sends the row's option and afterwards hides the panel. Tests
 * that click more than once therefore show the menu again. The rows are recycled while scrolling,
 * so several tests compare what a row displays with the option at its current index. Others build
 * the scene directly to control what happens before the first frame or to damage the row template.
 */
using System.Text.Json;
using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Scenes;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class OptionMenuTests
{
    /// <summary>
    /// Reads the text the row really displays rather than the option's data, so a recycled row that
    /// was not refilled is caught.
    /// </summary>
    private static string Label(HandlerListItemHolder h) => h.Content!.Owner.Find(WidgetPaths.RowLabelPath)!.GetTrait<UiText>()!.Text;

    /// <summary>
    /// Null means that the row's image has no sprite, which is what a missing or unset icon path
    /// leads to.
    /// </summary>
    private static string? Icon(HandlerListItemHolder h) => h.Content!.Owner.Find(WidgetPaths.RowIconPath)!.GetTrait<UiImage>()!.Sprite;

    [Theory]
    [InlineData(0f)]
    [InlineData(700f)]
    [InlineData(1234f)]
    [InlineData(100000f)]
    public void ScrolledRowsAreRecycledAndShowAndSendTheOptionAtTheirIndex(float offset)
    {
        using var rig = new MenuRig();
        var opener = rig.Opener("A", 20);
        // Each field is derived from the index in its own way, so a reply mixing two rows cannot
        // match: row 12 has c12, 12 and 1012. Icons alternate, so neighbouring rows differ in
        // picture too.
        var options = Enumerable.Range(0, 40).Select(i => new MenuOption
        {
            Command = "c" + i, Value = i, TargetIndex = 1000 + i, Label = "Row " + i,
            IconPath = i % 2 == 0 ? WidgetSprites.Icon : WidgetSprites.Check,
        }).ToList();
        rig.Adapter.Items.ResetItems(options);
        rig.Adapter.Receiver = opener.OwnElement;
        rig.Panel.Owner.SetActive(true);
        rig.Fx.Host.Step();
        // Scroll step by step so rows leave and come back as other options.
        for (float o = 0; o < offset && o < 3000; o += 90)
        {
            // The gradual part stops below 3000. Offset 1234 is reached by 14 frames from 0 to
            // 1170 and one last jump, while 100000 goes up to 2970 and then jumps far past the
            // last row.
            rig.Adapter.ScrollOffset = o;
            rig.Fx.Host.Step();
        }
        rig.Adapter.ScrollOffset = offset;
        rig.Fx.Host.Step();

        // Seven rows fit the view and two spares are allowed, however far the list was scrolled; a
        // higher count means that rows are being created instead of reused.
        Assert.True(rig.Adapter.CreatedHolderCount <= 9, $"{rig.Adapter.CreatedHolderCount} rows made for a view of 7");
        foreach (var h in rig.Adapter.VisibleHolders)
        {
            Assert.Equal(options[h.ItemIndex].Label, Label(h));
            Assert.Equal(options[h.ItemIndex].IconPath, Icon(h));
        }

        // Click the row nearest the list's middle: the reply is that row's option now.
        var middle = MenuRig.RowCentre(3);
        // The row under the point depends on the offset, so it is found by raycast and matched to
        // its holder. This comes before the click because the pick hides the menu.
        var hit = rig.Fx.Scene.GetOrCreateService<UiSystem>().Raycast(middle)!;
        var holder = rig.Adapter.VisibleHolders.Single(h => h.Content!.Owner == hit);
        rig.Fx.Click(middle);
        var reply = JsonDocument.Parse(Assert.Single(opener.Replies)).RootElement;
        Assert.Equal("c" + holder.ItemIndex, reply.GetProperty(WidgetKeys.OptionCommandKey).GetString());
        Assert.Equal(holder.ItemIndex, reply.GetProperty(WidgetKeys.OptionValueKey).GetInt32());
        Assert.Equal(1000 + holder.ItemIndex, reply.GetProperty(WidgetKeys.OptionTargetKey).GetInt32());
    }

    /// <summary>
    /// The exact text pins member order and escaping. Label and icon path are set on the option but
    /// must not appear in the reply.
    /// </summary>
    [Theory]
    [InlineData("place", 2, 24, "{\"command\":\"place\",\"value\":2,\"target\":24}")]
    [InlineData("remove", null, 48, "{\"command\":\"remove\",\"value\":0,\"target\":48}")]
    [InlineData("x\",\"value\":9,\"z\":\"", -1, 0, "{\"command\":\"x\\u0022,\\u0022value\\u0022:9,\\u0022z\\u0022:\\u0022\",\"value\":-1,\"target\":0}")]
    [InlineData(null, 1, 3, "{\"command\":null,\"value\":1,\"target\":3}")]
    public void TheOptionReplyIsCommandValueAndTargetInOrderOnOneLine(string? command, int? value, int target, string expected)
    {
        var option = new MenuOption { Command = command, TargetIndex = target, Label = "any", IconPath = "Ui/Icon" };
        // With a null case Value is left unset, so the remove case also pins its default of 0.
        if (value is int v) option.Value = v;
        var reply = RecordListCell.OptionReply(option);
        Assert.Equal(expected, reply);
        // The command stays one text, whatever it holds.
        Assert.Equal(command, JsonDocument.Parse(reply).RootElement.GetProperty(WidgetKeys.OptionCommandKey).GetString());
    }

    [Fact]
    public void RowsThatDifferOnlyInLabelAndIconSendIdenticalRepliesAndRowsWithOneLabelTheirOwn()
    {
        using var rig = new MenuRig();
        var opener = rig.Opener("A", 20);
        // Rows 0 and 1 differ only in what is displayed, so their replies must be equal. Rows 0
        // and 2 look the same but differ in Value, so a reply looked up by label would be wrong.
        rig.Adapter.Items.ResetItems(
        [
            new MenuOption { Command = "set", Value = 1, TargetIndex = 5, Label = "Same", IconPath = WidgetSprites.Icon },
            new MenuOption { Command = "set", Value = 1, TargetIndex = 5, Label = "Other", IconPath = WidgetSprites.Check },
            new MenuOption { Command = "set", Value = 2, TargetIndex = 5, Label = "Same", IconPath = WidgetSprites.Icon },
        ]);
        rig.Adapter.Receiver = opener.OwnElement;
        for (int row = 0; row < 3; row++)
        {
            // The previous pick hid the menu, so it is shown again for each row. Items and
            // receiver are set once and must outlast the hiding.
            rig.Show();
            rig.ClickRow(row);
        }
        Assert.Equal(3, opener.Replies.Count);
        Assert.Equal(opener.Replies[0], opener.Replies[1]);
        Assert.NotEqual(opener.Replies[0], opener.Replies[2]);
    }

    [Fact]
    public void ASecondOpenerReplacesEveryRowAndAnEmptyListShowsNone()
    {
        using var rig = new MenuRig();
        var a = rig.Opener("A", 20);
        var b = rig.Opener("B", 80);
        rig.Adapter.Items.ResetItems(MenuRig.Options(10, "First"));
        rig.Adapter.Receiver = a.OwnElement;
        rig.Show();
        // Refilled while still shown, from ten options to two, so surplus rows have to go without
        // the panel being closed in between.
        rig.Adapter.Items.ResetItems(MenuRig.Options(2, "Second"));
        rig.Adapter.Receiver = b.OwnElement;
        rig.Fx.Host.Step();
        Assert.Equal(["Second 0", "Second 1"], rig.Adapter.VisibleHolders.Select(Label));
        // Counts the cells under the panel as well as the holders, so a leftover row that the list
        // no longer tracks is noticed.
        Assert.Equal(2, rig.Panel.Owner.GetTraitsInChildren<RecordListCell>().Count());
        rig.ClickRow(1);
        Assert.Empty(a.Replies);
        Assert.Equal(1, JsonDocument.Parse(Assert.Single(b.Replies)).RootElement.GetProperty(WidgetKeys.OptionValueKey).GetInt32());

        rig.Adapter.Items.ResetItems([]);
        rig.Show();
        Assert.Empty(rig.Adapter.VisibleHolders);
        Assert.Empty(rig.Panel.Owner.GetTraitsInChildren<RecordListCell>());
        // Clicks where the first row used to be. The single reply counted next is the earlier one,
        // so nothing was added.
        rig.ClickRow(0);
        Assert.Single(b.Replies);
    }

    [Fact]
    public void APickHidesTheMenuAfterTheReply()
    {
        using var rig = new MenuRig();
        var opener = rig.Opener("A", 20);
        bool shownDuringReply = false;
        // Runs in the middle of the pick and captures whether the panel is still active, which
        // fixes the order: reply first, hide second.
        opener.OnReplied = _ => shownDuringReply = rig.Panel.Owner.ActiveSelf;
        rig.Open(opener);
        Assert.True(rig.Panel.Owner.ActiveInHierarchy);
        rig.Pick();
        Assert.Single(opener.Replies);
        Assert.True(shownDuringReply);
        Assert.False(rig.Panel.Owner.ActiveSelf);
    }

    [Fact]
    public void AnIconPathWithoutAPictureLeavesTheIconEmptyAndStillSetsTheLabel()
    {
        using var rig = new MenuRig();
        // The three rows cover a path with no picture, no path and a valid path. The first must
        // not log a problem or stop its label from being set.
        rig.Adapter.Items.ResetItems(
        [
            new MenuOption { Label = "Missing", IconPath = "Blocks/NoSuchIcon" },
            new MenuOption { Label = "Unset" },
            new MenuOption { Label = "Present", IconPath = WidgetSprites.Knob },
        ]);
        rig.Show();
        var rows = rig.Adapter.VisibleHolders;
        Assert.Equal(["Missing", "Unset", "Present"], rows.Select(Label));
        Assert.Equal([null, null, WidgetSprites.Knob], rows.Select(Icon));
        Assert.Empty(rig.Fx.Problems());
    }

    [Fact]
    public void TheMenuCanBeOpenedInTheFrameItIsBuiltWhileHidden()
    {
        using var fx = new WidgetFixture();
        var opener = fx.Widget<RecordingWidget>("A", 20, 20);
        var menu = OptionMenuScene.Build(fx.Root);
        // No frame runs between building and opening, so the adapter must accept items and a
        // receiver before its first step.
        menu.Adapter.Items.ResetItems(MenuRig.Options(3));
        menu.Adapter.Receiver = opener.OwnElement;
        menu.Panel.Owner.SetActive(true);
        fx.Host.Step(2);
        Assert.Equal(3, menu.Adapter.VisibleHolders.Count);
        fx.Click(MenuRig.RowCentre(2));
        Assert.Equal(2, JsonDocument.Parse(Assert.Single(opener.Replies)).RootElement.GetProperty(WidgetKeys.OptionValueKey).GetInt32());
        Assert.Empty(fx.Problems());
    }

    [Theory]
    [InlineData(WidgetPaths.RowLabelPath)]
    [InlineData(WidgetPaths.RowIconPath)]
    [InlineData(WidgetPaths.ItemContentPath)]
    public void ARowTemplateWithoutAPartIsReportedAndTheOpenerStillFinishes(string missing)
    {
        using var fx = new WidgetFixture();
        var menu = OptionMenuScene.Build(fx.Root);
        var template = menu.Adapter.CellTemplate!;
        // The content element is found directly under the template, while label and icon are found
        // below the content, so their paths need its prefix.
        var part = missing == WidgetPaths.ItemContentPath ? template.Find(missing)! : template.Find(WidgetPaths.ItemContentPath + "/" + missing)!;
        part.Destroy();
        // The part is destroyed and a frame is run before the list is filled, so rows are made
        // from the already damaged template.
        fx.Host.Step();
        var opener = fx.Widget<RecordingWidget>("A", 20, 20);
        menu.Adapter.Items.ResetItems(MenuRig.Options(2));
        menu.Adapter.Receiver = opener.OwnElement;
        menu.Panel.Owner.SetActive(true);
        fx.Host.Step();
        // Both rows still exist although a part is missing, and the logged problem has to name the
        // missing path.
        Assert.Equal(2, menu.Adapter.VisibleHolders.Count);
        Assert.Contains(fx.Problems(), p => p.Contains(missing));
    }

    [Fact]
    public void ACopiedMenuStartsUnopened()
    {
        using var rig = new MenuRig();
        var opener = rig.Opener("A", 20);
        rig.Open(opener);
        // The source was opened with three options and a receiver. The copy must share neither,
        // and copying must not empty the source.
        var copy = rig.Adapter.Owner.Instantiate(rig.Fx.Root, "Copy").GetTrait<HandlerListAdapter>()!;
        Assert.Null(copy.Receiver);
        Assert.Empty(copy.Items);
        Assert.Equal(3, rig.Adapter.Items.Count);
    }
}
