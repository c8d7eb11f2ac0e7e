using Gridbots.Engine;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;
using Gridbots.Game.Widgets;

namespace Gridbots.Game.Account;

/// <summary>
/// A panel that shows one text supplied by the game server. It asks for the text once by itself, a random 0.9 to
/// 9 seconds after it starts, and again at each refresh until a text has arrived; then it keeps that text. The
/// request runs on the transport component, so it goes on while the panel is hidden.
/// </summary>
public class ServerTextPanel : Trait, IRefreshablePanel
{
    public const float FirstDelayMin = 0.9f, FirstDelayMax = 9.0f;

    /// <summary>The object that carries the transport component; set by the scene.</summary>
    public SceneObject? TransportHost;

    /// <summary>True once a text has been received and shown.</summary>
    public bool Fetched { get; private set; }

    /// <summary>The host of the text request; the panel itself when no transport was found.</summary>
    public Trait? Transport { get; private set; }

    /// <summary>The text request sent last; null before the first.</summary>
    public FetchTextRequest? LastRequest { get; private set; }

    /// <summary>The delay of the first request, drawn when the panel started.</summary>
    public float FirstDelay { get; private set; }

    protected override void OnCreate() => Transport = TransportHost?.GetTrait<WwwServiceTransport>();

    protected override void OnStart()
    {
        Fetched = false;
        FirstDelay = World.Random.Range(FirstDelayMin, FirstDelayMax);
        (Transport ?? this).CallLater(FirstDelay, Refresh);
    }

    /// <summary>Asks the game server for the text unless it has arrived already; each call before then sends its own request.</summary>
    public virtual void Refresh()
    {
        if (Fetched) return;
        LastRequest = new GameApiClient().FetchText(OnTextFetched);
        (Transport ?? this).StartRoutine(LastRequest);
    }

    /// <summary>Shows the received text exactly as it came (null as the empty text).</summary>
    public void OnTextFetched(string? text)
    {
        var label = Owner.FindDescendant(AccountPaths.ServerTextLabel)?.GetTrait<UiText>();
        if (label != null) label.Text = text ?? "";
        else Scene?.Log.Warning($"{Owner.PathName}: no text label '{AccountPaths.ServerTextLabel}'");
        Fetched = true;
    }
}
