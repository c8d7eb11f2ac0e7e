/*
 * Merges a client's JSON body into the field map of a record. Apply walks the body member by
 * member: it passes over the service's own keys, sends the access list through CheckAccess, hands
 * operation maps to ApplyOperation, and stores the rest as plain replacements. The field map is
 * changed in place, while the access list goes back to the caller as a separate result. A refusal
 * is thrown as an ApiException and can come after earlier members are already applied, so the
 * caller must drop the map then and not store it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Hosting;

namespace Gridbots.Server.Records;

/// <summary>
/// Applies a create or update body to a record's fields: plain members replace the field, members that hold a
/// field operation change the stored value in place (in the transaction that holds the row), and the access
/// list member replaces the access list. The service's own members (id and times) cannot be written.
/// </summary>
public static class RecordFields
{
    /// <summary>
    /// Apply passes over these keys without an error, so a client may send back a whole record it
    /// has read.
    /// </summary>
    private static readonly HashSet<string> _ownKeys = [ServiceWireTexts.ObjectIdKey, ServiceWireTexts.CreatedAtKey, ServiceWireTexts.UpdatedAtKey];

    /// <summary>
    /// The limit is inclusive: a list operation that ends with exactly 10,000 items is accepted,
    /// one more is a conflict.
    /// </summary>
    public const int MaxListLength = 10_000;

    /// <summary>Changes <paramref name="data"/>; returns the new access list, or null when the body has none.</summary>
    public static JsonObject? Apply(JsonObject data, JsonObject body)
    {
        JsonObject? access = null;
        foreach (var (key, value) in body)
        {
            if (_ownKeys.Contains(key)) continue;
            if (key.Length == 0 || key.Length > 128) throw ApiException.BadRequest("A field name must be 1 to 128 characters long.");
            if (key == ServiceWireTexts.AccessListKey)
            {
                access = CheckAccess(value);
                continue;
            }
            // Only a map whose operation member is text counts as an operation; any other map is
            // stored as a plain value. Both branches clone what they keep, because a JSON node can
            // have only one parent and these still belong to the body. A null value is stored as
            // null, which keeps the member; only the delete operation removes it.
            if (value is JsonObject operation && operation[ServiceWireTexts.OperationKey] is JsonValue name && name.TryGetValue(out string? op))
                ApplyOperation(data, key, op, operation);
            else
                data[key] = value?.DeepClone();
        }
        return access;
    }

    /// <summary>
    /// The whole value is refused at the first grantee whose rights are not a map of the two known
    /// rights to true or false. An empty map passes at both levels. The result is a clone, so it
    /// has no parent and the caller can attach it elsewhere.
    /// </summary>
    private static JsonObject CheckAccess(JsonNode? value)
    {
        if (value is not JsonObject access) throw ApiException.BadRequest($"'{ServiceWireTexts.AccessListKey}' must be a map of grantees to rights.");
        foreach (var (grantee, rights) in access)
        {
            if (rights is not JsonObject map || map.Any(r => r.Key is not (ServiceWireTexts.ReadRight or ServiceWireTexts.WriteRight)
                || r.Value is not JsonValue v || v.GetValueKind() is not (JsonValueKind.True or JsonValueKind.False)))
                throw ApiException.BadRequest($"The rights of '{grantee}' must be a map of '{ServiceWireTexts.ReadRight}' and '{ServiceWireTexts.WriteRight}' to flags.");
        }
        return (JsonObject)access.DeepClone();
    }

    private static void ApplyOperation(JsonObject data, string key, string op, JsonObject operation)
    {
        switch (op)
        {
            case ServiceWireTexts.DeleteOperation:
                data.Remove(key);
                return;
            case ServiceWireTexts.IncrementOperation:
            {
                // The amount is checked before the stored value, so a malformed request is a bad
                // request whatever the field holds. A negative amount counts down: 5 with -2 gives
                // 3.
                if (operation[ServiceWireTexts.AmountKey] is not JsonValue amount || amount.GetValueKind() != JsonValueKind.Number)
                    throw ApiException.BadRequest($"The increment of '{key}' needs a number.");
                var current = data[key];
                // A missing field and a stored null both read as null here, and both start from
                // the amount itself.
                if (current is null)
                {
                    data[key] = amount.DeepClone();
                    return;
                }
                if (current is not JsonValue stored || stored.GetValueKind() != JsonValueKind.Number)
                    throw ApiException.Conflict($"'{key}' does not hold a number.");
                // Two whole numbers are added as long, which keeps every digit; checked turns a
                // wrap past the range into a conflict. If either side is not readable as long, the
                // sum is made as double: 5 with 0.5 gives 5.5.
                if (stored.TryGetValue(out long a) && amount.TryGetValue(out long b))
                {
                    try { data[key] = checked(a + b); }
                    catch (OverflowException) { throw ApiException.Conflict($"The increment of '{key}' goes beyond the range of a number."); }
                }
                else data[key] = RecordValues.Finite(stored.GetValue<double>() + amount.GetValue<double>(), $"The increment of '{key}'");
                return;
            }
            case ServiceWireTexts.ListAppendOperation or ServiceWireTexts.ListAppendUniqueOperation or ServiceWireTexts.ListRemoveOperation
                or ServiceWireTexts.RelationAddOperation or ServiceWireTexts.RelationRemoveOperation:
            {
                if (operation[ServiceWireTexts.ItemsKey] is not JsonArray items) throw ApiException.BadRequest($"The list operation on '{key}' needs items.");
                var current = data[key];
                if (current is not null and not JsonArray) throw ApiException.Conflict($"'{key}' does not hold a list.");
                // When the field already holds a list, this is that same node, so the edits below
                // change the record directly. A new list is attached only at the end.
                var list = (JsonArray?)current ?? [];
                bool relation = op is ServiceWireTexts.RelationAddOperation or ServiceWireTexts.RelationRemoveOperation;
                // All items are checked before the first edit, so a relation with one bad item
                // changes nothing in the list.
                if (relation && items.Any(i => RecordValues.PointerId(i) == null)) throw ApiException.BadRequest($"A relation on '{key}' holds pointers only.");
                // Relation entries are equal when their pointer ids are, whatever else the
                // pointers hold. Other items must pass both comparisons.
                bool Same(JsonNode? a, JsonNode? b) => relation ? RecordValues.PointerId(a) == RecordValues.PointerId(b) : RecordValues.Same(a, b) && JsonNode.DeepEquals(a, b);
                foreach (var item in items)
                {
                    switch (op)
                    {
                        case ServiceWireTexts.ListAppendOperation:
                            list.Add(item?.DeepClone());
                            break;
                        case ServiceWireTexts.ListAppendUniqueOperation or ServiceWireTexts.RelationAddOperation:
                            // The test sees items added earlier in this loop, so duplicates inside
                            // the request collapse too: [1, 2] with [2, 3, 3] becomes [1, 2, 3].
                            if (!list.Any(e => Same(e, item))) list.Add(item?.DeepClone());
                            break;
                        default:
                            // Every equal entry goes, not just the first. Walking from the end
                            // keeps the indexes still to be visited valid after RemoveAt.
                            for (int i = list.Count - 1; i >= 0; i--)
                                if (Same(list[i], item)) list.RemoveAt(i);
                            break;
                    }
                }
                if (list.Count > MaxListLength) throw ApiException.Conflict($"'{key}' would hold more than {MaxListLength} items.");
                // This also runs for a removal, so removing items from a missing field leaves an
                // empty list there.
                if (current is null) data[key] = list;
                return;
            }
            default:
                throw ApiException.BadRequest($"'{op}' is not a field operation.");
        }
    }
}
