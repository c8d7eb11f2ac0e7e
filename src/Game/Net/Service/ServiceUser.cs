namespace Gridbots.Game.Net.Service;

/// <summary>
/// The backend service's user record, and the one current-user slot of the process (kept in <see cref="GameSettings"/>). The password and the
/// session token are secrets: they never appear in the record's text form.
/// </summary>
public class ServiceUser : ServiceObject
{
    private string? _userName;
    private string? _password;
    private string? _email;
    private string? _sessionToken;
    private ServiceBool? _flag;

    public static ServiceUser? GetCurrent() => GameSettings.Current.CurrentUser;

    public static void SetCurrent(ServiceUser? user) => GameSettings.Current.CurrentUser = user;

    public string? GetUserName() => _userName;

    public void SetUserName(string? value) => _userName = value;

    public string? GetPassword() => _password;

    public void SetPassword(string? value) => _password = value;

    /// <summary>A further text of the user; no record entry carries it.</summary>
    public string? SpareText { get; set; }

    public void SetEmail(string? value) => _email = value;

    public string? GetSessionToken() => _sessionToken;

    public ServiceBool? GetFlag() => _flag;

    public void SetFlag(ServiceBool? value) => _flag = value;

    public override string TableName => ServiceWireTexts.UserTable;

    /// <summary>A request body carries the password when set but never the session token, which only the full form has.</summary>
    public override void WriteFields(ServiceWriter writer, bool all)
    {
        base.WriteFields(writer, all);
        if (all)
            writer.PutSecret(ServiceWireTexts.SessionTokenKey, _sessionToken);
        writer.PutString(ServiceWireTexts.UserNameKey, _userName);
        writer.PutSecret(ServiceWireTexts.PasswordKey, _password);
        writer.PutString(ServiceWireTexts.EmailKey, _email);
    }

    public override void ReadFields(ServiceReader reader)
    {
        base.ReadFields(reader);
        _userName = reader.GetString(ServiceWireTexts.UserNameKey);
        _password = reader.GetString(ServiceWireTexts.PasswordKey);
        _email = reader.GetString(ServiceWireTexts.EmailKey);
        _sessionToken = reader.GetString(ServiceWireTexts.SessionTokenKey);
        _flag = reader.GetBool(ServiceWireTexts.UserFlagKey);
    }
}
