using Gridbots.Engine;
using Gridbots.Engine.Platform;
using Gridbots.Game.Library;
using Gridbots.Game.Editor.Grid;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Tests.Model;

/// <summary>
/// Files written before the model's members were named by role still read, and are written back with the
/// same keys and values, byte for byte.
/// </summary>
public sealed class StoredFileKeysTests
{
    private static readonly InstallFolder _install = InstallFolder.NextToBinary();

    public static TheoryData<string> StartingUnits() => new("Guard", "Hunter", "Scout");

    private static string ReadItem(string name, string suffix) =>
        File.ReadAllText(_install.Root + StoragePaths.ItemSourcePrefix + name + suffix);

    [Theory]
    [MemberData(nameof(StartingUnits))]
    public void AShippedProgramIsWrittenBackWithTheKeysItWasReadWith(string unit)
    {
        string text = ReadItem(unit, LibraryKeys.ProgramFileSuffix);
        var items = ProgramDocument.Read(text, new SharedRandom(1));
        Assert.Equal(text.Trim(), ProgramDocument.Export(items));
    }

    [Theory]
    [MemberData(nameof(StartingUnits))]
    public void AShippedLayoutIsWrittenBackWithTheKeysItWasReadWith(string unit)
    {
        string text = ReadItem(unit, LibraryKeys.LayoutFileSuffix);
        var blocks = LayoutFile.Read(text, 7, unit).ToDictionary(b => b.Position, b => b.Block);
        Assert.Equal(text.Trim(), LayoutFile.Write(blocks));
    }
}
