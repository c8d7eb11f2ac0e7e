namespace Gridbots.Game.Net.Service;

/// <summary>A role of the service: a named stored object to which users and other roles are related.</summary>
public class ServiceRole : ServiceObject
{
    public string? Name { get; set; }

    public override string TableName => ServiceWireTexts.RoleTable;

    public ServiceRole AddUsers(ServicePointerList<ServiceUser>? users)
    {
        AddRelation(ServiceWireTexts.RoleUsersKey, users);
        return this;
    }

    public ServiceRole RemoveUsers(ServicePointerList<ServiceUser>? users)
    {
        RemoveRelation(ServiceWireTexts.RoleUsersKey, users);
        return this;
    }

    public ServiceRole AddRoles(ServicePointerList<ServiceRole>? roles)
    {
        AddRelation(ServiceWireTexts.RoleRolesKey, roles);
        return this;
    }

    public ServiceRole RemoveRoles(ServicePointerList<ServiceRole>? roles)
    {
        RemoveRelation(ServiceWireTexts.RoleRolesKey, roles);
        return this;
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceWireTexts.RoleNameKey, Name);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Name = reader.GetString(ServiceWireTexts.RoleNameKey);
    }
}
