namespace Gridbots.Game.Model;

/// <summary>The data-less last entry of the process list; it is never saved.</summary>
public sealed class ProgramListPlaceholder : ProgramListItem
{
}
