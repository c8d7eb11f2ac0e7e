using System.Text.Json;
using Gridbots.Game.Library;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Library;

public sealed class LibraryIndexTests
{
    [Theory]
    [InlineData("""{"items":[{"name":"B"},{"name":"A","kind":2}]}""", "B|A")]
    [InlineData("""{"items":[]}""", "")]
    [InlineData("""{"other":[{"name":"A"}]}""", "")]
    [InlineData("""{"items":[{"kind":0},{"name":null},{"name":7}]}""", "||7")]
    public void NamesAreReadInListOrder(string text, string expected)
    {
        Assert.Equal(expected, string.Join("|", LibraryIndex.ReadItemNames(text)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"items":5}""")]
    [InlineData("""{"items":[["A"]]}""")]
    public void ALibraryOfAnotherShapeIsAnError(string text)
    {
        Assert.ThrowsAny<JsonException>(() => LibraryIndex.ReadItemNames(text));
    }

    [Theory]
    [InlineData("Scout", "Items/Scout.layout.json", "Items/Scout.program.json")]
    [InlineData("", "Items/.layout.json", "Items/.program.json")]
    public void AnItemsDocumentsLieInTheItemsFolder(string name, string layout, string program)
    {
        Assert.Equal(layout, ItemFiles.LayoutFileName(name));
        Assert.Equal(program, ItemFiles.ProgramFileName(name));
        Assert.StartsWith(StorageTexts.InstallFolderName + StorageTexts.NameJoiner, layout);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("..")]
    public void ItemNamesThatWouldLeaveTheItemsFolderAreRefused(string name)
    {
        Assert.Throws<FileStoreException>(() => ItemFiles.LayoutFileName(name));
        Assert.Throws<FileStoreException>(() => ItemFiles.ProgramFileName(name));
    }
}
