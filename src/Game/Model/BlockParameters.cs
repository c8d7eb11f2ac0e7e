namespace Gridbots.Game.Model;

/// <summary>
/// The parameters of one condition or action of a step. Records are plain data: they check no values, and
/// a value outside its enum or range stays in the record and is written back unchanged.
/// </summary>
public abstract class BlockParameters
{
    /// <summary>The type of grid block that <see cref="Blocks"/> may name; set by kind when a record is read.</summary>
    public GridBlockType BlockType;

    /// <summary>Ids of the grid blocks chosen for the step, in the order chosen.</summary>
    public List<string> Blocks;

    protected BlockParameters()
    {
        Blocks = new List<string>();
    }

    /// <summary>
    /// The record as one line of JSON: <c>blockType</c>, <c>blocks</c>, then the record's own fields in
    /// declaration order, enums as integers, no white space outside strings.
    /// </summary>
    public abstract string Dump();
}
