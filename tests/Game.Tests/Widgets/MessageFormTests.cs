/*
 * Holds the messages of the listed widgets to one form: a single compact JSON object with a fixed
 * number of members, in which texts can never turn into structure. Messages maps a producer name
 * to the texts that widget writes, and the main theory parses each one and compares it with the
 * member count from Producers. A separate theory pins which inputs WidgetJson accepts as a message
 * when reading.
 */
using System.Text.Json;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Library;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Tests.Widgets;

public class MessageFormTests
{
    /// <summary>
    /// Written without escaping, the quote would end its string early and the rest would add a
    /// member named kind. The newline, tab and braces also test that layout characters inside a
    /// text are kept.
    /// </summary>
    private const string Hostile = "x\",\"kind\":2, \"y\" :\n\t{ }";

    /// <summary>Every message a widget of the framework writes, made through its real click path, with its member count.</summary>
    public static TheoryData<string, int, bool> Producers => new()
    {
        { "option reply", 3, true },
        { "inspector single", 1, true },
        { "inspector multi", 1, true },
        { "inspector image", 1, false },
        { "icon reply", 1, true },
        { "toggle state", 1, false },
        { "config state", 1, false },
        { "panel buttons", 0, false },
    };

    /// <summary>
    /// List cells are clicked in a rig, and the opener's recorded replies are returned after the
    /// rig is disposed. The toggle, config and panel widgets are created bare and asked for their
    /// text directly, so their DescribeJson must work without a scene, an element or a panel.
    /// </summary>
    private static List<string> Messages(string producer)
    {
        switch (producer)
        {
            case "option reply":
            {
                using var rig = new MenuRig();
                var opener = rig.Opener("A", 20);
                // The negative value and the largest int check that numbers are written whole.
                // Label is hostile too, but it is not sent, so the reply keeps three members.
                rig.Adapter.Items.ResetItems([new MenuOption { Command = Hostile, Value = -7, TargetIndex = int.MaxValue, Label = Hostile }]);
                rig.Adapter.Receiver = opener.OwnElement;
                rig.Show();
                rig.Pick();
                return opener.Replies;
            }
            case "inspector single" or "inspector multi" or "inspector image":
            {
                using var rig = new InspectorRig();
                var opener = rig.Opener("A", 20);
                // The hostile text is both the flag and the first option, so it appears as member
                // name and as value. The multi row starts with option 1 chosen, so picking 0 sends
                // an array of two names.
                InspectorCellSpec row = producer switch
                {
                    "inspector single" => new ChoiceCellSpec { Flag = Hostile, CellNames = [Hostile, "b c", "d"] },
                    "inspector multi" => new MultiChoiceCellSpec { Flag = Hostile, CellNames = [Hostile, "b c", "d"], Indexs = [1] },
                    _ => new ImageCellSpec(),
                };
                rig.Adapter.Items.ResetItems([row]);
                rig.Adapter.Receiver = opener.OwnElement;
                rig.Fx.Host.Step();
                rig.ClickOption(0, 0);
                return opener.Replies;
            }
            case "icon reply":
            {
                using var rig = new IconRig();
                var opener = rig.Opener("A", 20);
                rig.Adapter.Items.ResetItems([new IconEntry { IconName = Hostile }]);
                rig.Adapter.Receiver = opener.OwnElement;
                rig.Fx.Host.Step();
                rig.Pick();
                return opener.Replies;
            }
            case "toggle state":
                // Two texts cover both states: a new switch describes the state its next click
                // would bring, and StateMessage(false) gives the other.
                return [new ToggleSwitchWidget().DescribeJson()!, ToggleSwitchWidget.StateMessage(false)];
            case "config state":
                return [new ConfigTextToggle().DescribeJson()!];
            default:
                return [new PanelOpenButton().DescribeJson()!, new PanelRefreshButton().DescribeJson()!];
        }
    }

    [Theory]
    [MemberData(nameof(Producers))]
    public void EveryMessageIsOneCompactObjectAndTextsStayTexts(string producer, int members, bool carriesHostileText)
    {
        var messages = Messages(producer);
        // Without this, a producer that sent nothing would pass, since the loop would have no
        // message to check.
        Assert.NotEmpty(messages);
        foreach (var message in messages)
        {
            Assert.True(MessageForm.IsCompact(message), $"{producer}: {message}");
            using var doc = JsonDocument.Parse(message);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            var all = doc.RootElement.EnumerateObject().ToList();
            Assert.Equal(members, all.Count);
            // The hostile text comes back whole, as a member name or a string, and adds no member.
            var texts = all.Select(m => m.Name).Concat(all.SelectMany(m => m.Value.ValueKind switch
            {
                JsonValueKind.String => [m.Value.GetString()!],
                JsonValueKind.Array => m.Value.EnumerateArray().Select(e => e.GetString()!),
                _ => [],
            }));
            // Compared in both directions: producers marked false must not contain the text at
            // all. Numbers, booleans and nulls add nothing to texts.
            Assert.Equal(carriesHostileText, texts.Contains(Hostile));
        }
    }

    /// <summary>
    /// Arrays, bare strings, cut-off JSON, empty text and null all come back as false instead of
    /// throwing, so callers need no check of their own.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1}", true)]
    [InlineData("{}", true)]
    [InlineData("[1]", false)]
    [InlineData("\"text\"", false)]
    [InlineData("{\"a\":", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAnObjectIsReadAsAMessage(string? text, bool read) =>
        Assert.Equal(read, WidgetJson.TryParseObject(text, out _));
}
