using BenchmarkDotNet.Attributes;
using Gridbots.Driver;
using Gridbots.Engine.Hosting;
using Gridbots.Game.Library;
using Gridbots.Game.Scenes;
using Gridbots.Game.Screens;

namespace Gridbots.Bench;

/// <summary>
/// The frame of a match's start in the whole game's scene, with its code compiled: the game started on a data
/// folder, the first two starting units picked with the + button, the match screen opened, then the start press
/// of the local match and the frame that follows it (the field laid out, both units loaded, the path grid scanned,
/// the first picture of the field listed).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(3)]
[IterationCount(20)]
public class GameMatchStartBenchmarks
{
    private TempFolder _data = null!;
    private HeadlessGame _game = null!;
    private MatchScene _screen = null!;

    [IterationSetup]
    public void Setup()
    {
        _data = new TempFolder();
        _game = HeadlessGame.Start(_data.Path);
        var scene = _game.Scene;
        scene.Services.Preferences.SetInt(ScreensKeys.GuideOffKey, 1);
        var add = scene.FindTrait<AddFromLibraryButton>()!;
        add.OnActivate(add.DescribeJson()!);
        foreach (var item in scene.Library().Items.Source.Take(2)) add.OnReply(ItemMessages.Describe(item));
        _screen = scene.Match();
        _screen.OpenSelection();
        _game.Host.Step(2);
    }

    [Benchmark]
    public void StartPressAndItsFrame()
    {
        _screen.Loader.OnActivate(_screen.Loader.DescribeJson()!);
        _game.Host.Step();
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _data.Dispose();
    }
}
