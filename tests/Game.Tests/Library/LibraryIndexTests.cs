/*
 * Checks how the library's JSON text becomes items and names, and how an item's name becomes its
 * file names. The calls are static and touch neither a running game nor the disk, so the tests
 * share no state. Reading is strict about the shape of an entry, and names are capped on reading
 * because they later serve as file names.
 */
using System.Text.Json;
using Gridbots.Game.Library;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Library;

public sealed class LibraryIndexTests
{
    /// <summary>
    /// A null name stays in the list and joins as an empty part, and the number 7 is read as the
    /// text "7", hence "|7".
    /// </summary>
    [Theory]
    [InlineData("""{"items":[{"name":"B","kind":0,"value":1,"icon":"b"},{"name":"A","kind":2,"value":0,"icon":null}]}""", "B|A")]
    [InlineData("""{"items":[]}""", "")]
    [InlineData("""{"other":[{"name":"A"}]}""", "")]
    [InlineData("""{"items":[{"name":null,"kind":0,"value":0,"icon":null},{"name":7,"kind":0,"value":0,"icon":null}]}""", "|7")]
    public void NamesAreReadInListOrder(string text, string expected)
    {
        Assert.Equal(expected, string.Join("|", LibraryIndex.ReadItemNames(text)));
    }

    [Fact]
    public void AWrittenLibraryReadsBackWithEveryMemberAndNoCount()
    {
        LibraryItem[] items =
        [
            new() { Name = "Scout", Kind = LibraryItemKind.Owned, Value = -3, IconName = "s", Count = 4 },
            new() { Name = null, Kind = LibraryItemKind.Local, Value = 0, IconName = null },
        ];

        // Count is left out of the written text, so the 4 comes back as -1, like an item that
        // never had a count.
        var read = LibraryIndex.ReadItems(LibraryIndex.Serialize(items));

        Assert.Equal(["Scout|Owned|-3|s|-1", "|Local|0||-1"], read.Select(i => $"{i.Name}|{i.Kind}|{i.Value}|{i.IconName}|{i.Count}"));
    }

    [Theory]
    [InlineData("""{"items":[{"kind":0,"value":0,"icon":null}]}""", "'name'")]
    [InlineData("""{"items":[{"name":"A","value":0,"icon":null}]}""", "'kind'")]
    [InlineData("""{"items":[{"name":"A","kind":0,"icon":null}]}""", "'value'")]
    [InlineData("""{"items":[{"name":"A","kind":0,"value":0}]}""", "'icon'")]
    [InlineData("""{"items":[{"name":"A","kind":null,"value":0,"icon":null}]}""", "'kind'")]
    [InlineData("""{"items":[{"name":"A","kind":0,"value":"5","icon":null}]}""", "'value'")]
    [InlineData("""{"items":[{"name":"A","kind":0,"value":2.5,"icon":null}]}""", "'value'")]
    [InlineData("""{"items":[{"name":"A","kind":0,"value":0,"icon":null},{"name":"B","kind":0,"value":0}]}""", "'icon'")]
    public void AnEntryWithoutAllFourMembersOrWithANonIntegerNumberFailsTheWholeRead(string text, string member)
    {
        // The message has to name the member at fault. In the last case the first entry is
        // complete, yet the bad second one fails the whole read.
        var error = Assert.ThrowsAny<JsonException>(() => LibraryIndex.ReadItems(text));
        Assert.Contains(member, error.Message);
    }

    [Theory]
    [InlineData(100_000, 'x')]
    [InlineData(LibraryIndex.MaxNameLength + 1, 'x')]
    [InlineData(LibraryIndex.MaxNameLength, 'x')]
    [InlineData(40_000, '\u2603')]
    public void ANameIsCappedWhereItIsReadSoThatItStaysAUsableFileName(int length, char letter)
    {
        string name = new(letter, length);
        var names = LibraryIndex.ReadItemNames($$"""{"items":[{"name":"{{name}}","kind":0,"value":0,"icon":null},{"name":"B","kind":0,"value":0,"icon":null}]}""");

        Assert.Equal([name[..Math.Min(length, LibraryIndex.MaxNameLength)], "B"], names);
        // The cap counts chars but file systems may count bytes: U+2603 takes three bytes in
        // UTF-8, so that case weighs most.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(ItemFiles.ProgramFileName(names[0])) < 255);
    }

    [Fact]
    public void ACappedNameKeepsASurrogatePairWhole()
    {
        // The leading "a" starts each two-char rocket at an odd index, so a cut at the even
        // MaxNameLength would halve one; the capped name is one char shorter instead.
        string name = "a" + string.Concat(Enumerable.Repeat("\U0001F680", LibraryIndex.MaxNameLength));
        string capped = LibraryIndex.CapName(name);
        Assert.Equal(LibraryIndex.MaxNameLength - 1, capped.Length);
        Assert.True(char.IsLowSurrogate(capped[^1]));
        Assert.Equal("Scout", LibraryIndex.CapName("Scout"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"items":5}""")]
    [InlineData("""{"items":[["A"]]}""")]
    public void ALibraryOfAnotherShapeIsAnError(string text)
    {
        // An object without "items" reads as an empty library, but "items" of another type is an
        // error.
        Assert.ThrowsAny<JsonException>(() => LibraryIndex.ReadItemNames(text));
    }

    [Theory]
    [InlineData("Scout", "Items/Scout.layout.json", "Items/Scout.program.json")]
    [InlineData("", "Items/.layout.json", "Items/.program.json")]
    public void AnItemsDocumentsLieInTheItemsFolder(string name, string layout, string program)
    {
        Assert.Equal(layout, ItemFiles.LayoutFileName(name));
        Assert.Equal(program, ItemFiles.ProgramFileName(name));
        Assert.StartsWith(StoragePaths.InstallFolderName + StoragePaths.NameJoiner, layout);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void ItemNamesThatWouldLeaveTheItemsFolderAreRefused(string name)
    {
        // Both file names must refuse the name, since either could be asked for first.
        Assert.Throws<FileStoreException>(() => ItemFiles.LayoutFileName(name));
        Assert.Throws<FileStoreException>(() => ItemFiles.ProgramFileName(name));
    }
}
