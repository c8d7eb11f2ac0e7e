/*
 * Pins down how the value boxes hold, accept, print and serialise their values. The theory tables
 * hand boxes over as object or IServiceSettable, and the tests switch on the run-time type to
 * reach the typed GetValue. SetFromObject changes a box in place, so the assignment table holds
 * factories and each case gets a fresh box. The remaining tests cover identity, subclasses and
 * replacing a box that something else still holds.
 */
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Tests.Net.Service;

[IsolatedSettings]
public class ServiceValueTests
{
    /// <summary>
    /// Adds nothing to ServiceInt but a different run-time type, which is the one thing the
    /// subclass test needs.
    /// </summary>
    private sealed class DerivedInt : ServiceInt
    {
        public DerivedInt(int value) : base(value) { }
    }

    /// <summary>
    /// The literal types in the held value column matter, because a boxed 0 and a boxed 0L are not
    /// equal. A double keeps its fraction in JSON even when it is whole: Create(5) is written as
    /// 5.0, not 5.
    /// </summary>
    public static TheoryData<string, object, object?, string> Boxes => new()
    {
        // label, box, held value, request-body text
        { "empty int", new ServiceInt(), 0, "0" },
        { "empty long", new ServiceLong(), 0L, "0" },
        { "empty double", new ServiceDouble(), 0.0, "0.0" },
        { "empty flag", new ServiceBool(), false, "false" },
        { "smallest int", ServiceInt.Create(int.MinValue), int.MinValue, "-2147483648" },
        { "largest int", ServiceInt.Create(int.MaxValue), int.MaxValue, "2147483647" },
        { "smallest long", ServiceLong.Create(long.MinValue), long.MinValue, "-9223372036854775808" },
        { "negative int", new ServiceInt(-5), -5, "-5" },
        { "half", ServiceDouble.Create(0.5), 0.5, "0.5" },
        { "whole double", ServiceDouble.Create(5), 5.0, "5.0" },
        { "flag true", ServiceBool.Create(true), true, "true" },
        { "flag false", new ServiceBool(false), false, "false" },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void BoxHoldsItsValueAndIsWrittenAsTheBareValue(string label, object box, object? value, string json)
    {
        // The cast makes object the type of the whole switch, so each arm boxes its own type and
        // no number is widened on the way to the comparison.
        var held = box switch
        {
            ServiceInt b => (object)b.GetValue(),
            ServiceLong b => b.GetValue(),
            ServiceDouble b => b.GetValue(),
            ServiceBool b => b.GetValue(),
            _ => throw new InvalidOperationException(label),
        };
        Assert.Equal(value, held);
        Assert.Equal(json, Json.Body(box));
        // The box must also be unwrapped when it is a value inside a map, not only at the top
        // level.
        Assert.Equal("{\"k\":" + json + "}", Json.Body(new Dictionary<string, object?> { ["k"] = box }));
    }

    /// <summary>
    /// Nothing is widened, narrowed or parsed. An int 8 offered to a long box holding 7L leaves 7L,
    /// although every int fits in a long, and the text "8" does not reach an int box.
    /// </summary>
    public static TheoryData<string, Func<IServiceSettable>, object?, object?> Assignments => new()
    {
        // label, box, offered object, value afterwards
        { "int takes an int", () => new ServiceInt(7), 8, 8 },
        { "int ignores a long", () => new ServiceInt(7), 8L, 7 },
        { "int ignores a double", () => new ServiceInt(7), 8.0, 7 },
        { "int ignores a text", () => new ServiceInt(7), "8", 7 },
        { "int ignores null", () => new ServiceInt(7), null, 7 },
        { "long takes a long", () => new ServiceLong(7), 8L, 8L },
        { "long ignores an int", () => new ServiceLong(7), 8, 7L },
        { "double takes a double", () => new ServiceDouble(1.5), 2.5, 2.5 },
        { "double ignores an int", () => new ServiceDouble(1.5), 2, 1.5 },
        { "double ignores a long", () => new ServiceDouble(1.5), 2L, 1.5 },
        { "flag takes a flag", () => new ServiceBool(false), true, true },
        { "flag ignores a number", () => new ServiceBool(false), 1, false },
        { "flag ignores a text", () => new ServiceBool(false), "true", false },
        { "text box takes a text", () => new ServiceValue<string>("a"), "b", "b" },
        { "text box ignores a number", () => new ServiceValue<string>("a"), 5, "a" },
        { "text box ignores null", () => new ServiceValue<string>("a"), null, "a" },
    };

    [Theory]
    [MemberData(nameof(Assignments))]
    public void SetFromObjectTakesOnlyAValueOfExactlyTheBoxType(string label, Func<IServiceSettable> make, object? offered, object? expected)
    {
        var box = make();
        // A value of the wrong type is ignored without an exception, so a caller learns of the
        // refusal only by reading the box again.
        box.SetFromObject(offered);
        // ServiceInt, ServiceLong and ServiceDouble are matched through their generic ServiceValue
        // form, which also covers the plain text box; ServiceBool is matched by its own name.
        var held = box switch
        {
            ServiceValue<int> b => (object?)b.GetValue(),
            ServiceValue<long> b => b.GetValue(),
            ServiceValue<double> b => b.GetValue(),
            ServiceValue<string> b => b.GetValue(),
            ServiceBool b => b.GetValue(),
            _ => throw new InvalidOperationException(label),
        };
        Assert.Equal(expected, held);
    }

    [Fact]
    public void SetFromObjectSequenceKeepsTheLastAcceptedValue()
    {
        // A refused value must leave the latest accepted one, not the first one or zero: 7
        // survives 8L, becomes 8, and 8 then survives null.
        var box = new ServiceInt(7);
        box.SetFromObject(8L);
        Assert.Equal(7, box.GetValue());
        box.SetFromObject(8);
        Assert.Equal(8, box.GetValue());
        box.SetFromObject(null);
        Assert.Equal(8, box.GetValue());
    }

    /// <summary>
    /// Flags print with a capital letter here but are lower case in JSON, so ToString cannot stand
    /// in for the JSON writer.
    /// </summary>
    public static TheoryData<object, string> Texts => new()
    {
        { new ServiceInt(-12), "-12" },
        { new ServiceLong(3000000000), "3000000000" },
        { new ServiceDouble(0.5), "0.5" },
        { new ServiceBool(), "False" },
        { ServiceBool.Create(true), "True" },
        { new ServiceValue<string>("x"), "x" },
        { new ServiceValue<string>(), "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void ToStringGivesTheHeldValueText(object box, string expected) =>
        Assert.Equal(expected, box.ToString());

    [Fact]
    public void BoxesHaveNoValueEquality()
    {
        // Two boxes that both hold 7 differ, because equality goes by instance. Compare the
        // results of GetValue when the numbers are what counts.
        var a = new ServiceInt(7);
        var b = new ServiceInt(7);
        Assert.NotEqual(a, b);
        Assert.Equal(a, a);
    }

    /// <summary>
    /// The held 3 does not appear in the output and no exception is thrown, so subclassing a box
    /// drops its value from the JSON.
    /// </summary>
    [Fact]
    public void ADerivedBoxIsNotWrittenAsABareValue()
    {
        // Only the four named box classes are unwrapped; a subclass goes by the general object rules.
        Assert.Equal("{}", Json.Body(new DerivedInt(3)));
    }

    [Fact]
    public void StoringANewBoxLeavesOtherHoldersOfTheOldBoxUnchanged()
    {
        // Counting up goes through a new box: read 3, create a box with 4, assign it. Changing the
        // old box in place would show in everything that still refers to it.
        var old = ServiceInt.Create(3);
        var record = new ServiceTextCountFlagObject { Count = old };
        record.Count = ServiceInt.Create(old.GetValue() + 1);

        Assert.Equal(3, old.GetValue());
        Assert.Equal("{\"count\":4}", Json.Fields(record));
    }
}
