/*
 * Runs one set of checks over the functions that give an enum value its display text, image name
 * or description. The _lookups table wraps each function as a call on an int, together with the
 * number of valid values and whether the result is an image name. LookupNames feeds the table's
 * keys to two theories, one for the values inside the range and one for those outside. A new
 * option function is covered once it has a row here; a new enum value needs the row's count
 * raised.
 */
using System.Text.RegularExpressions;
using Gridbots.Game.Model;
using Aim = Gridbots.Game.Model.EnergyCoordinateTagParams.CoordinateKind;
using AimTag = Gridbots.Game.Model.EnergyCoordinateTagParams.CoordinateTagKind;
using Frame = Gridbots.Game.Model.CoordinateTagParameters.CoordinateChoice;
using StepTag = Gridbots.Game.Model.EnergyTagParams.StepTagKind;

namespace Gridbots.Game.Tests.Model;

public class OptionLookupTests
{
    /// <summary>
    /// Valid values run from 0 to Count - 1, and Image selects the stricter format check.
    /// </summary>
    private sealed record Lookup(Func<int, string> Get, int Count, bool Image);

    /// <summary>
    /// The casts from int are unchecked, so a lookup can also be called with a value its enum does
    /// not define.
    /// </summary>
    private static readonly Dictionary<string, Lookup> _lookups = new()
    {
        ["condition text"] = new(v => ProgramBlock.OptionText((BlockConditionKind)v), 6, false),
        ["condition image"] = new(v => ProgramBlock.OptionImage((BlockConditionKind)v), 6, true),
        ["condition description"] = new(v => ProgramBlock.OptionDescription((BlockConditionKind)v), 6, false),
        ["action text"] = new(v => ProgramBlock.OptionText((BlockActionKind)v), 14, false),
        ["action image"] = new(v => ProgramBlock.OptionImage((BlockActionKind)v), 14, true),
        ["action description"] = new(v => ProgramBlock.OptionDescription((BlockActionKind)v), 14, false),
        ["block type text"] = new(v => GridBlock.OptionText((GridBlockType)v), 3, false),
        ["block type image"] = new(v => GridBlock.OptionImage((GridBlockType)v), 3, true),
        ["place tag text"] = new(v => EnergyTagParams.OptionText((StepTag)v), 2, false),
        ["place tag image"] = new(v => EnergyTagParams.OptionImage((StepTag)v), 2, true),
        ["shoot aim text"] = new(v => EnergyCoordinateTagParams.OptionText((Aim)v), 2, false),
        ["shoot aim image"] = new(v => EnergyCoordinateTagParams.OptionImage((Aim)v), 2, true),
        ["shoot tag text"] = new(v => EnergyCoordinateTagParams.OptionText((AimTag)v), 2, false),
        ["shoot tag image"] = new(v => EnergyCoordinateTagParams.OptionImage((AimTag)v), 2, true),
        ["flee tag text"] = new(v => TagParameters.OptionText((TagChoice)v), 3, false),
        ["flee tag image"] = new(v => TagParameters.OptionImage((TagChoice)v), 3, true),
        ["chase tag text"] = new(v => KeepTagParameters.OptionText((TagChoice)v), 3, false),
        ["chase tag image"] = new(v => KeepTagParameters.OptionImage((TagChoice)v), 3, true),
        ["move frame text"] = new(v => CoordinateTagParameters.OptionText((Frame)v), 3, false),
        ["move frame image"] = new(v => CoordinateTagParameters.OptionImage((Frame)v), 3, true),
        ["move tag text"] = new(v => CoordinateTagParameters.OptionText((TagChoice)v), 3, false),
        ["move tag image"] = new(v => CoordinateTagParameters.OptionImage((TagChoice)v), 3, true),
        ["nearby tag text"] = new(v => TagListParameters.OptionText((TagChoice)v), 3, false),
        ["nearby tag image"] = new(v => TagListParameters.OptionImage((TagChoice)v), 3, true),
    };

    /// <summary>
    /// Theory data must come from a public member, so the tests receive a key and fetch the private
    /// row themselves.
    /// </summary>
    public static TheoryData<string> LookupNames => new(_lookups.Keys);

    /// <summary>
    /// Two names of ASCII letters joined by one slash, each starting with a capital: "Abc/Def"
    /// matches, while "abc/Def", "Abc" and "Abc/Def2" do not.
    /// </summary>
    private static readonly Regex _imageName = new("^[A-Z][A-Za-z]*/[A-Z][A-Za-z]*$");

    [Theory]
    [MemberData(nameof(LookupNames))]
    public void EveryValueHasItsOwnEntry(string name)
    {
        var lookup = _lookups[name];
        var entries = Enumerable.Range(0, lookup.Count).Select(lookup.Get).ToList();
        Assert.All(entries, e => Assert.False(string.IsNullOrWhiteSpace(e)));
        // Entries must differ within one lookup; two lookups may return the same string.
        Assert.Equal(entries.Count, entries.Distinct().Count());
        if (lookup.Image) Assert.All(entries, e => Assert.Matches(_imageName, e));
        else Assert.All(entries, e => Assert.Equal(e.Trim(), e));
    }

    [Theory]
    [MemberData(nameof(LookupNames))]
    public void ValueOutsideTheEnumGivesTheEmptyString(string name)
    {
        var lookup = _lookups[name];
        foreach (int v in new[] { -1, lookup.Count, lookup.Count + 1, 7, int.MinValue, int.MaxValue })
        {
            // The fixed 7 lies past the end of the lookups with 2, 3 or 6 values but is a valid
            // action kind, so it is skipped for the lookups with 14.
            if (v >= 0 && v < lookup.Count) continue;
            Assert.Equal("", lookup.Get(v));
        }
    }

    /// <summary>
    /// Kinds 3 to 6 are read into CoordinateTagParameters, while action kinds 11 and 12 and
    /// condition kinds 1 to 4 are read into PlainParameters, so the record type alone cannot name
    /// them.
    /// </summary>
    [Fact]
    public void KindsThatShareARecordTypeStillHaveTheirOwnTexts()
    {
        // The four moves, the two turns and the zone conditions differ only by kind, so the texts must tell them apart.
        var moves = new[] { 3, 4, 5, 6, 11, 12 }.Select(k => ProgramBlock.OptionText((BlockActionKind)k)).ToList();
        Assert.Equal(moves.Count, moves.Distinct().Count());
        var zones = new[] { 1, 2, 3, 4 }.Select(k => ProgramBlock.OptionText((BlockConditionKind)k)).ToList();
        Assert.Equal(zones.Count, zones.Distinct().Count());
    }
}
