using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;
using Gridbots.Server.Storage;

namespace Gridbots.Server.Records;

/// <summary>
/// Who sends a request: an account with its profile, from a valid session token, or nobody. Its role names
/// are looked up once, the first time an access list names a role.
/// </summary>
public sealed class RecordCaller(string? accountId, string? profileId, string? sessionToken = null)
{
    private HashSet<string>? _roles;

    public static RecordCaller Anonymous => new(null, null);

    public string? AccountId => accountId;

    public string? ProfileId => profileId;

    public bool SignedIn => accountId != null;

    /// <summary>The session token the request was sent with, when signed in.</summary>
    public string? SessionToken => sessionToken;

    /// <summary>
    /// True when the access list grants the right to everyone, to this account, or to a role it belongs to. A
    /// record without an access list is open to everyone.
    /// </summary>
    public async Task<bool> MayAsync(IDatabase database, JsonObject? access, string right)
    {
        if (access == null) return true;
        if (Grants(access, ServiceProtocolTexts.PublicGrantee, right)) return true;
        if (accountId == null) return false;
        if (Grants(access, accountId, right)) return true;
        bool namesRole = false;
        foreach (var (grantee, _) in access)
            if (grantee.StartsWith(ServiceWireTexts.GroupPrefix, StringComparison.Ordinal)) namesRole = true;
        if (!namesRole) return false;
        _roles ??= await LoadRolesAsync(database);
        foreach (var role in _roles)
            if (Grants(access, ServiceWireTexts.GroupPrefix + role, right)) return true;
        return false;
    }

    private static bool Grants(JsonObject access, string grantee, string right) =>
        access[grantee] is JsonObject rights && rights[right] is JsonValue v && v.TryGetValue(out bool granted) && granted;

    // The roles whose user relation holds this account; a role named in another role's role relation is held too.
    private async Task<HashSet<string>> LoadRolesAsync(IDatabase database)
    {
        var roles = await database.ReadAsync(sql => sql.QueryAsync(
            "SELECT id, data FROM records WHERE table_name = @t", r => (Id: r.GetString(0), Data: JsonNode.Parse(r.GetString(1)) as JsonObject),
            ("@t", ServiceWireTexts.RoleTable)));
        var held = new HashSet<string>(StringComparer.Ordinal);
        var heldIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, data) in roles)
        {
            if (data?[ServiceWireTexts.RoleUsersKey] is JsonArray users && users.Any(u => RecordValues.PointerId(u) == accountId)
                && RecordValues.TryText(data[ServiceWireTexts.RoleNameKey], out var name))
            {
                held.Add(name);
                heldIds.Add(id);
            }
        }
        // A role that lists a held role among its roles is held as well, to any depth.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (id, data) in roles)
            {
                if (heldIds.Contains(id) || data?[ServiceWireTexts.RoleRolesKey] is not JsonArray inner) continue;
                if (!inner.Any(r => RecordValues.PointerId(r) is { } child && heldIds.Contains(child))) continue;
                if (!RecordValues.TryText(data[ServiceWireTexts.RoleNameKey], out var name)) continue;
                held.Add(name);
                heldIds.Add(id);
                grew = true;
            }
        }
        return held;
    }
}
