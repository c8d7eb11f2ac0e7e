using System.Reflection;

namespace Gridbots.Game.Net.Service;

/// <summary>The platforms the client names in its log banner; the engine transport sets <see cref="Engine"/>.</summary>
public enum ServicePlatform
{
    Unknown = 0,
    Desktop = 1,
    Headless = 2,
    Engine = 3,
}

/// <summary>The client's version text and platform, shared by the whole process (kept in <see cref="GameSettings"/>).</summary>
public static class ServiceClientConfig
{
    public static string ClientVersion
    {
        get => GameSettings.Current.ClientVersion;
        set => GameSettings.Current.ClientVersion = value;
    }

    public static ServicePlatform Platform
    {
        get => GameSettings.Current.Platform;
        set => GameSettings.Current.Platform = value;
    }
}

/// <summary>Small helpers of the client: the empty-value test, the service's base address and the version text.</summary>
public static class ServiceUtil
{
    /// <summary>The service's base address; a deployment setting (tests point it at their own server).</summary>
    public static string ServiceBaseUrl
    {
        get => GameSettings.Current.ServiceBaseUrl;
        set => GameSettings.Current.ServiceBaseUrl = value;
    }

    /// <summary>True for an absent value and the empty text; false for anything else.</summary>
    public static bool IsNullOrEmpty(object? value) => value is null || value is string { Length: 0 };

    public static string BaseUrl() => ServiceBaseUrl;

    /// <summary>The version of this code module in its four-number dotted form.</summary>
    public static string GetClientVersion() => (typeof(ServiceUtil).Assembly.GetName().Version ?? new Version(0, 0, 0, 0)).ToString(4);
}
