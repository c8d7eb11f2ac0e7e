/*
 * Reads by reflection the string constants of the game's text classes and fails when one calls the
 * money anything but coins.
 */
using System.Reflection;

namespace Gridbots.Game.Tests.Library;

/// <summary>The game's own texts call its money by one name.</summary>
public sealed class CurrencyWordTests
{
    [Fact]
    public void EveryTextOfTheGameThatNamesTheMoneyCallsItCoins()
    {
        // A static class is abstract and sealed in metadata; static readonly strings are not
        // literals and go unchecked.
        var texts = typeof(Gridbots.Game.Library.LibraryStrings).Assembly.GetTypes()
            .Where(t => t.IsAbstract && t.IsSealed && (t.Name.EndsWith("Strings", StringComparison.Ordinal) || t.Name.EndsWith("Texts", StringComparison.Ordinal) || t.Name.EndsWith("Messages", StringComparison.Ordinal)))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral && f.FieldType == typeof(string))
                .Select(f => (Name: t.Name + "." + f.Name, Text: (string)f.GetRawConstantValue()!)))
            .ToList();
        string[] others = ["credit", "gold", "money", "cash", "gems"];
        // Matches substrings in any case, so "Golden" fails too.
        Assert.Empty(texts.Where(t => others.Any(o => t.Text.Contains(o, StringComparison.OrdinalIgnoreCase))).Select(t => $"{t.Name}: {t.Text}"));
        // Keeps an empty scan from passing.
        Assert.Contains(texts, t => t.Text.Contains("coins", StringComparison.Ordinal));
    }
}
