using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Game.Widgets;
using Gridbots.Game.Library;
using Gridbots.Game.Storage;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// Describes the units picked for a match: each unit's layout and program read from its files and cleaned for
/// the field, as the entries of the description message the level loader sends itself.
/// </summary>
internal static class SelectionDescriber
{
    /// <summary>
    /// The description message, or null when a name cannot name a file or a unit's files cannot be read or are
    /// not valid: that is logged and told (through <paramref name="tell"/>).
    /// </summary>
    public static string? Describe(IReadOnlyList<SelectedItemEntry> records, LocalFileStore store, int gridSize, EngineLog log, Action<string> tell)
    {
        var entries = new JsonArray();
        foreach (var record in records)
        {
            string layoutPath, programPath;
            try
            {
                layoutPath = ItemFiles.LayoutFileName(record.Name);
                programPath = ItemFiles.ProgramFileName(record.Name);
            }
            catch (FileStoreException e)
            {
                log.Warning($"The unit name '{record.Name}' was refused as a file name: {e.Message}");
                tell(string.Format(FieldStrings.UnsafeName, record.Name));
                return null;
            }
            string layout, program;
            try
            {
                layout = store.ReadText(layoutPath);
                program = store.ReadText(programPath);
            }
            catch (FileStoreException e)
            {
                log.Warning($"The unit {record.Name} cannot be played: {e.Message}");
                tell(string.Format(FieldStrings.UnitUnplayable, record.Name, FieldStrings.ReasonUnreadable));
                return null;
            }
            var fault = UnitNormalisation.Prepare(ref layout, ref program, gridSize, out string detail);
            if (fault != UnitFault.None)
            {
                log.Warning($"The unit {record.Name} cannot be played: {detail}");
                tell(string.Format(FieldStrings.UnitUnplayable, record.Name, LevelLoader.Reason(fault)));
                return null;
            }
            entries.Add(new LevelEntry
            {
                Layout = layout,
                Program = program,
                Name = record.Name,
                Kind = record.Kind,
                Value = record.Value,
                Colour = (record.Colour.R / 255f, record.Colour.G / 255f, record.Colour.B / 255f),
                SpriteName = record.IconPath,
            }.ToJson());
        }
        return new JsonObject { [LevelJsonKeys.Entries] = entries }.ToJsonString();
    }
}
