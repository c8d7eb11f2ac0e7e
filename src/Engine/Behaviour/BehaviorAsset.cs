using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Engine.Json;
using Gridbots.Engine.Platform;

namespace Gridbots.Engine.Behaviour;

/// <summary>
/// A behaviour tree template: a JSON resource loaded by path. The runtime that builds trees from it
/// copies the asset and reads its root; this type only carries the content.
/// </summary>
public sealed class BehaviorAsset
{
    private static readonly JsonDocumentOptions _parseOptions = new() { AllowDuplicateProperties = false };

    public BehaviorAsset(string name, JsonNode root)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(root);
        Name = name;
        Root = root;
    }

    /// <summary>The resource path the asset was loaded from.</summary>
    public string Name { get; }

    /// <summary>The parsed content.</summary>
    public JsonNode Root { get; }

    /// <summary>
    /// Loads the asset at a resource path, parsing it afresh on every call. Null when the resource is
    /// missing, is not JSON, holds a property twice in one object, or is the JSON literal null.
    /// </summary>
    public static BehaviorAsset? Load(IResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(path);
        string? text = store.LoadText(path);
        if (text == null) return null;
        JsonNode? root;
        try
        {
            JsonTextCheck.RefuseUnpairedSurrogates(text);
            root = JsonNode.Parse(text, null, _parseOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        return root == null ? null : new BehaviorAsset(path, root);
    }

    /// <summary>A deep copy: changing the copy's content leaves this asset as it was.</summary>
    public BehaviorAsset Copy() => new(Name, Root.DeepClone());
}
