namespace Gridbots.Game.Net.Service;

/// <summary>
/// The backend service's user record, and the one current-user slot of the process. The password and the
/// session token are secrets: they never appear in the record's text form.
/// </summary>
public class ServiceUser : ServiceObject
{
    private static ServiceUser? current;

    private string? userName;
    private string? password;
    private string? email;
    private string? sessionToken;
    private ServiceBool? flag;

    public static ServiceUser? GetCurrent() => current;

    public static void SetCurrent(ServiceUser? user) => current = user;

    public string? GetUserName() => userName;

    public void SetUserName(string? value) => userName = value;

    public string? GetPassword() => password;

    public void SetPassword(string? value) => password = value;

    public void SetEmail(string? value) => email = value;

    public string? GetSessionToken() => sessionToken;

    public ServiceBool? GetFlag() => flag;

    public void SetFlag(ServiceBool? value) => flag = value;

    public override string TableName => ServiceWireTexts.UserTable;

    /// <summary>A request body carries the password when set but never the session token, which only the full form has.</summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        if (all)
            writer.PutSecret(ServiceWireTexts.SessionTokenKey, sessionToken);
        writer.PutString(ServiceWireTexts.UserNameKey, userName);
        writer.PutSecret(ServiceWireTexts.PasswordKey, password);
        writer.PutString(ServiceWireTexts.EmailKey, email);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        userName = reader.GetString(ServiceWireTexts.UserNameKey);
        password = reader.GetString(ServiceWireTexts.PasswordKey);
        email = reader.GetString(ServiceWireTexts.EmailKey);
        sessionToken = reader.GetString(ServiceWireTexts.SessionTokenKey);
        flag = reader.GetBool(ServiceWireTexts.UserFlagKey);
    }
}
