namespace Gridbots.Game.Net.Service;

/// <summary>
/// Marks a public member that holds a secret (a password, a session token): the diagnostic member
/// form of the codec leaves it out, so it never reaches a log line or a record's text form.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ServiceSecretAttribute : Attribute;
