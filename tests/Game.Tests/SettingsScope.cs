using System.Reflection;
using Gridbots.Game.Net;
using Xunit.Sdk;

namespace Gridbots.Game.Tests;

/// <summary>
/// A test's own process-wide settings (a copy of the enclosing scope's, else the defaults): what the test and the
/// game code it runs set stays in them, tests running at the same time keep theirs, and disposing ends them.
/// </summary>
public class SettingsScope : IDisposable
{
    private readonly GameSettings.Scope _scope = GameSettings.BeginScope();

    public GameSettings Settings => _scope.Settings;

    public void Dispose()
    {
        _scope.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Runs each test of the class in a <see cref="SettingsScope"/> of its own, opened after the constructor.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false)]
public sealed class IsolatedSettingsAttribute : BeforeAfterTestAttribute
{
    private static readonly AsyncLocal<SettingsScope?> _open = new();

    public override void Before(MethodInfo methodUnderTest) => _open.Value = new SettingsScope();

    public override void After(MethodInfo methodUnderTest)
    {
        _open.Value?.Dispose();
        _open.Value = null;
    }
}
