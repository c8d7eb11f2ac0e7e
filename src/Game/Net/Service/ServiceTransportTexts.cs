namespace Gridbots.Game.Net.Service;

/// <summary>The fixed texts of the backend client's transport: request methods.</summary>
public static class ServiceTransportTexts
{
    // Methods: records are created with the sending method, changed with the update method and removed with
    // the delete method.
    public const string SendingMethod = "POST";
    public const string UpdateMethod = "PUT";
    public const string DeleteMethod = "DELETE";
}
