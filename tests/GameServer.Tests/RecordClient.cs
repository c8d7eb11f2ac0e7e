/*
 * Sends requests to a test server's record service and returns the status and body, so a test can
 * assert on refusals as well as successes. The post, put, get and login helpers all go through
 * SendAsync, which builds the address and headers; sign-up goes through the post helper and also
 * asserts a 201. No session is kept here: the caller takes the token from a reply and passes it to
 * the next call.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Gridbots.Game.Net.Service;

namespace Gridbots.Server.Tests;

/// <summary>Plain HTTP to a test server's record service, with the application headers unless told otherwise.</summary>
public sealed class RecordClient(string address, string applicationId = "gridbots", string? applicationKey = null)
{
    /// <summary>
    /// Shared by all instances, so headers that differ between clients go on each request, not on
    /// this object.
    /// </summary>
    private static readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string Address => address;

    public async Task<Reply> SendAsync(HttpMethod method, string path, byte[]? body = null, string? token = null,
        string? methodHeader = null, bool application = true)
    {
        using var request = new HttpRequestMessage(method, address + ServiceProtocolTexts.ServicePrefix + path);
        if (body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ServiceProtocolTexts.ContentType);
        }
        if (application)
        {
            request.Headers.Add(ServiceProtocolTexts.ApplicationIdHeader, applicationId);
            // A client built without a key sends the application id alone.
            if (applicationKey != null) request.Headers.Add(ServiceProtocolTexts.ApplicationKeyHeader, applicationKey);
        }
        if (token != null) request.Headers.Add(ServiceProtocolTexts.SessionHeader, token);
        if (methodHeader != null) request.Headers.Add(ServiceProtocolTexts.MethodHeader, methodHeader);
        using var response = await _client.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Reply> PostAsync(string path, JsonNode body, string? token = null) =>
        SendAsync(HttpMethod.Post, path, Encoding.UTF8.GetBytes(body.ToJsonString()), token);

    public Task<Reply> PutAsync(string path, JsonNode body, string? token = null) =>
        SendAsync(HttpMethod.Put, path, Encoding.UTF8.GetBytes(body.ToJsonString()), token);

    public Task<Reply> GetAsync(string path, string? token = null) => SendAsync(HttpMethod.Get, path, token: token);

    /// <summary>Signs up a user of a fresh name; the reply's user record (with its session).</summary>
    public async Task<JsonObject> SignUpAsync(string? name = null, string password = "secret-Pa55", JsonObject? extra = null)
    {
        // A passed extra object is written to, not copied, and its user name and password entries
        // are overwritten.
        var body = extra ?? new JsonObject();
        body[ServiceWireTexts.UserNameKey] = name ?? "u" + Guid.NewGuid().ToString("N")[..10];
        body[ServiceWireTexts.PasswordKey] = password;
        var reply = await PostAsync(ServiceProtocolTexts.UsersPath, body);
        Assert.True(reply.Status == 201, reply.Text);
        return (JsonObject)reply.Json!;
    }

    /// <summary>
    /// Both values are escaped because an &amp; or + in a password would otherwise change the
    /// query.
    /// </summary>
    public Task<Reply> LoginAsync(string name, string password) =>
        GetAsync($"{ServiceProtocolTexts.LoginPath}?{ServiceWireTexts.UserNameKey}={Uri.EscapeDataString(name)}&{ServiceWireTexts.PasswordKey}={Uri.EscapeDataString(password)}");
}
