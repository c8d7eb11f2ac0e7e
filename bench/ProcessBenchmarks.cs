/*
 * Measures the process editor on one generated program document, from plain export and reading up
 * to a loaded list that runs frames. SetUp builds the text once, reads it into items for the
 * export benchmark, then builds the editor scene on a headless host and loads the same text from a
 * file in the host's data folder. The list benchmarks keep working on that one live scene, so each
 * call starts from the state the last one left.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Gridbots.Engine;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Platform;
using Gridbots.Engine.Widgets;
using Gridbots.Game.Editor.Process;
using Gridbots.Game.Model;
using Gridbots.Game.Scenes;

namespace Gridbots.Bench;

/// <summary>
/// The process editor with a program of 200 steps, each holding every condition kind and every action kind:
/// exporting and reading the program document, loading it into the list, and scrolling the list.
/// </summary>
[MemoryDiagnoser]
public class ProcessBenchmarks
{
    private const int Steps = 200;
    private const string DocumentName = "Items/Bench.program.json";

    private string _document = null!;
    private List<ProgramListItem> _items = null!;
    private readonly SharedRandom _random = new(1);
    private HeadlessHost _host = null!;
    private ProcessEditorList _list = null!;
    /// <summary>
    /// Sign of the next scroll, kept between calls so that the list travels back and forth.
    /// </summary>
    private float _direction = 1;

    [GlobalSetup]
    public void SetUp()
    {
        _document = EveryKindProgram(Steps);
        _items = ProgramDocument.Read(_document, _random);

        _host = new HeadlessHost(new HeadlessOptions { Resources = new MemoryResourceStore() });
        _host.Scene.Log.Enabled = false;
        var menu = OptionMenuScene.Build(UiCanvas.Create(_host.Scene, "Overlay", 50).Owner);
        var parts = ProcessEditorScene.Build(UiCanvas.Create(_host.Scene).Owner.AddTrait(new UnitEditor { Menu = menu }));
        parts.Panel.SetTopLeft(700, 40, 440, 640);
        _list = parts.List;
        _host.Step();
        // The file has to exist before the load below, and its folder and name have to match
        // DocumentName, which is relative to the data folder.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_host.Services.DataFolder, "Items")).FullName,
            "Bench.program.json"), _document);
        _list.LoadProgramJson(DocumentName);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void CleanUp() => _host.Dispose();

    /// <summary>A document of <paramref name="steps"/> steps, each with all 6 condition kinds and all 14 action kinds.</summary>
    public static string EveryKindProgram(int steps)
    {
        var step = new ProgramBlock();
        // Kinds are made by casting the counter, so the bounds 6 and 14 decide what is covered: a
        // kind numbered beyond them is left out until they are raised.
        for (int k = 0; k < 6; k++)
        {
            var record = ProgramBlock.ParseConditionParameters((BlockConditionKind)k, "{\"blocks\":[\"s1\",\"s2\"]}")!;
            step.Conditions.Add((BlockConditionKind)k, record);
        }
        for (int k = 0; k < 14; k++)
        {
            var record = ProgramBlock.ParseActionParameters((BlockActionKind)k,
                "{\"blocks\":[\"p1\"],\"energy\":3,\"offs\":[1,2],\"ins\":[3],\"coordinate\":1,\"tag\":1,\"keep\":2.5,\"maxDistance\":6}")!;
            step.Actions.Add((BlockActionKind)k, record);
        }
        string one = ProgramDocument.Export([step]);
        // Cuts the bare step out of a one-step document by dropping the 10 characters of the
        // opening and the 2 of the closing "]}". This relies on Export writing exactly that frame,
        // without spaces; a 500-character export leaves 488 characters.
        string body = one.Substring("{\"steps\":[".Length, one.Length - "{\"steps\":[".Length - 2);
        var text = new StringBuilder("{\"steps\":[");
        for (int i = 0; i < steps; i++)
        {
            // Commas go only between steps: 200 steps take 199.
            if (i > 0) text.Append(',');
            text.Append(body);
        }
        return text.Append("]}").ToString();
    }

    [Benchmark(Description = "Program of 200 steps with every kind: export")]
    public int Export() => ProgramDocument.Export(_items).Length;

    [Benchmark(Description = "Program of 200 steps with every kind: read the document")]
    public int Read() => ProgramDocument.Read(_document, _random).Count;

    [Benchmark(Description = "Program of 200 steps with every kind: load from the data folder into the list, one frame")]
    public int LoadIntoList()
    {
        _list.LoadProgramJson(DocumentName);
        // The frame ends the released chips' lives, as the game's next frame does.
        return _host.Scene.RunFrame(1f / 60f).Count;
    }

    [Benchmark(Description = "Process list of 200 steps: scroll by 37 units and run a frame")]
    public int ScrollFrame()
    {
        // A result of 0 means the list did not move, so the direction turns and the scroll is made
        // again; otherwise the frame at the turning point would be measured without a scroll.
        if (_list.ScrollBy(37 * _direction) == 0)
        {
            _direction = -_direction;
            _list.ScrollBy(37 * _direction);
        }
        return _host.Scene.RunFrame(1f / 60f).Count;
    }
}
