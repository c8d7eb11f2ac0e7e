namespace Gridbots.Game.Net.Service;

/// <summary>A role of the service: a named stored object to which users and other roles are related.</summary>
public class ServiceRole : ServiceObject
{
    public string? Name { get; set; }

    public override string TableName => ServiceTexts.RoleTable;

    public ServiceRole UsersRelationA(ServicePointerList<ServiceUser>? users)
    {
        RelationOperationA(ServiceTexts.RoleUsersKey, users);
        return this;
    }

    public ServiceRole UsersRelationB(ServicePointerList<ServiceUser>? users)
    {
        RelationOperationB(ServiceTexts.RoleUsersKey, users);
        return this;
    }

    public ServiceRole RolesRelationA(ServicePointerList<ServiceRole>? roles)
    {
        RelationOperationA(ServiceTexts.RoleRolesKey, roles);
        return this;
    }

    public ServiceRole RolesRelationB(ServicePointerList<ServiceRole>? roles)
    {
        RelationOperationB(ServiceTexts.RoleRolesKey, roles);
        return this;
    }

    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        writer.PutString(ServiceTexts.RoleNameKey, Name);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        Name = reader.GetString(ServiceTexts.RoleNameKey);
    }
}
