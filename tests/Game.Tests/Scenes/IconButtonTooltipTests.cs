using Gridbots.Driver;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Widgets;
using Gridbots.Game.App;
using Gridbots.Game.Scenes;
using Gridbots.Game.Tests.App;
using Gridbots.Game.Tests.Net.Game;

namespace Gridbots.Game.Tests.Scenes;

/// <summary>A button that shows only a picture or a sign says what it does: it has a tooltip.</summary>
[IsolatedSettings]
public sealed class IconButtonTooltipTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly GameServerScope _server = new("http://127.0.0.1:9");

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    // A sign ("+", "×") or a picture of the icon folder, and no word beside it. Rows of lists whose texts are
    // filled in later show neither yet and are not counted.
    private static bool ShowsOnlyAnIcon(SceneObject element)
    {
        var texts = element.GetTraitsInChildren<UiText>(includeInactive: true).Select(t => t.Text).ToList();
        if (texts.Any(t => t.Count(char.IsLetter) >= 2)) return false;
        return texts.Any(t => t.Trim().Length > 0)
            || element.GetTraitsInChildren<UiImage>(includeInactive: true).Any(i => i.Sprite?.StartsWith("Icons/", StringComparison.Ordinal) == true);
    }

    [Fact]
    public void EveryButtonOfTheGameThatShowsOnlyAnIconOrASignHasATooltip()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataFolder = _data.Path });
        GameScenes.Build(host.Scene);
        var installer = host.Scene.FindTrait<ContentInstaller>()!;
        host.Until(() => installer.Finished, "the start-up");
        host.Step(10);

        var buttons = host.Scene.Roots.SelectMany(r => r.GetTraitsInChildren<UiButton>(includeInactive: true).Select(b => b.Owner)
            .Concat(r.GetTraitsInChildren<Gridbots.Game.Widgets.JsonWidget>(includeInactive: true)
                .Where(w => w.Owner.GetTrait<UiImage>()?.Sprite == WidgetSprites.Button)
                .Select(w => w.Owner)))
            .Distinct().ToList();
        var silent = buttons.Where(b => ShowsOnlyAnIcon(b) && b.GetTrait<UiTooltip>() is not { Text.Length: > 0 }).Select(b => b.PathName).ToList();

        Assert.True(buttons.Count(ShowsOnlyAnIcon) >= 5, "the screens' icon buttons are not found");
        Assert.True(silent.Count == 0, "buttons without a word or a tooltip:\n" + string.Join("\n", silent));
    }
}
