using System.Text.Json.Nodes;
using Gridbots.Engine;
using Gridbots.Game.Net.Game;
using Gridbots.Game.Net.Service;

namespace Gridbots.Game.Play.Field;

/// <summary>
/// The level request of a staked match as a routine of the engine: the first step sends the player's unit and
/// stake, the second handles the reply on the main thread. A failed request (told to the player), JSON null or an
/// opponent that cannot be used bring the selection panel back; a usable opponent becomes the second entry and the field is
/// built for the stake. Either way the busy indicator goes down. Disposed while it waits, it never looks at
/// the reply.
/// </summary>
public sealed class LevelFetchRoutine : GameServerExchange
{
    private readonly int _value;
    private readonly string _layout;
    private readonly string _program;
    private readonly List<JsonObject> _entries;
    private readonly LevelLoader _loader;

    internal LevelFetchRoutine(int value, string layout, string program, List<JsonObject> entries, LevelLoader loader)
    {
        _value = value;
        _layout = layout;
        _program = program;
        _entries = entries;
        _loader = loader;
    }

    protected override string Path => GameServerRoutes.Level;

    protected override void BuildBody(GameRequestBody body)
    {
        var preferences = _loader.Scene?.Services.Preferences;
        int best = preferences != null && preferences.HasKey(GamePreferenceKeys.BestValue)
            ? preferences.GetInt(GamePreferenceKeys.BestValue)
            : GameWireValues.NoBestValue;
        body.Text(GameWireKeys.UserId, ServiceUser.GetCurrent()?.ObjectId)
            .Int(GameWireKeys.Best, best)
            .Int(GameWireKeys.Stake, _value / 10)
            .Text(GameWireKeys.Layout, _layout)
            .Text(GameWireKeys.Program, _program);
    }

    protected override void OnCompleted(GameServerReply reply)
    {
        var selection = _loader.SelectionPanel;
        if (reply.Failed)
        {
            _loader.Scene?.Log.Info(reply.ErrorText!);
            _loader.ShowText(reply.NoticeText!);
            _loader.Finish(selection);
            return;
        }
        var opponent = _loader.ReadOpponent(reply.Text, LevelEntry.FromJson(_entries[0]));
        if (opponent == null)
        {
            _loader.Finish(selection);
            return;
        }
        _entries.Add(opponent.ToJson());
        _loader.Finish(_loader.TryBuildPlayField(_entries, staked: true) ? _loader.NextPanel : selection);
    }
}
