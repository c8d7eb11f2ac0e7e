namespace Gridbots.Engine.Behaviour;

/// <summary>The member names and fixed words of the behaviour asset JSON format (see README.md here).</summary>
public static class BehaviorJsonKeys
{
    public const string Name = "name";
    public const string Variables = "variables";
    public const string Tasks = "tasks";

    public const string Task = "task";
    public const string Label = "label";
    public const string Abort = "abort";
    public const string Children = "children";
    public const string Behaviors = "behaviors";
    public const string Fields = "fields";

    public const string VariableName = "name";
    public const string VariableKind = "kind";
    public const string VariableValue = "value";

    /// <summary>A field value {"var": "Name"} binds the field to the tree's variable of that name.</summary>
    public const string Bind = "var";

    public const string AbortNone = "none";
    public const string AbortSelf = "self";
    public const string AbortLowerPriority = "lowerPriority";
    public const string AbortBoth = "both";

    public const string SequenceTask = "Sequence";
    public const string SelectorTask = "Selector";
    public const string ParallelTask = "Parallel";
    public const string ReferenceTask = "Reference";
}
