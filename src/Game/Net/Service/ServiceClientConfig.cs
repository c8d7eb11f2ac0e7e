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

/// <summary>The client's version text and platform, shared by the whole process.</summary>
public static class ServiceClientConfig
{
    public static string ClientVersion { get; set; } = ServiceUtil.GetClientVersion();

    public static ServicePlatform Platform { get; set; } = ServicePlatform.Unknown;
}

/// <summary>Small helpers of the client: the empty-value test, the service's base address and the version text.</summary>
public static class ServiceUtil
{
    /// <summary>The service's base address; a deployment setting (tests point it at their own server).</summary>
    public static string ServiceBaseUrl { get; set; } = ServiceTransportTexts.DefaultBaseUrl;

    /// <summary>True for an absent value and the empty text; false for anything else.</summary>
    public static bool IsNullOrEmpty(object? value) => value is null || value is string { Length: 0 };

    public static string BaseUrl() => ServiceBaseUrl;

    /// <summary>The version of this code module in its four-number dotted form.</summary>
    public static string GetClientVersion() => (typeof(ServiceUtil).Assembly.GetName().Version ?? new Version(0, 0, 0, 0)).ToString(4);
}
