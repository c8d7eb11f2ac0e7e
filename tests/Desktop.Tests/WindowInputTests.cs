/*
 * Checks how polled window input becomes events, how two test scenes answer Escape, and how
 * function symbols are read from the native window library. The input tests feed WindowInputEvents
 * by hand, close each poll with EndPoll and collect the events with TakeFrame, so they need no
 * window. The symbol tests read the library from the test's output folder and damage its bytes in
 * memory only.
 */
using System.Numerics;
using Gridbots.Engine.Hosting;
using Gridbots.Engine.Input;

namespace Gridbots.Desktop.Tests;

public class WindowInputTests
{
    /// <summary>
    /// Polls of the left button, each "p" (pressed), "r" (released), "pr" (both) or "-" (neither), and the pointer
    /// events they make, in order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "pr" }, "down up")]
    [InlineData(new[] { "p", "-", "r" }, "down up")]
    [InlineData(new[] { "p", "pr" }, "down up down")]
    [InlineData(new[] { "p", "r", "p", "r" }, "down up down up")]
    [InlineData(new[] { "-", "-" }, "")]
    public void PressesAndReleasesBecomeEventsInTheOrderTheyHappened(string[] polls, string expected)
    {
        var input = new WindowInputEvents();
        input.Pointer(new Vector2(5, 6));
        // Whatever the starting position gives is taken here, so the frame under test holds only
        // what the polls made.
        input.TakeFrame();
        foreach (var poll in polls)
        {
            // The two flags do not say which came first; the button's state before the poll
            // decides. From a button that is up, "pr" is down then up; from one held since an
            // earlier "p", it is up then down, so "p", "pr" reads "down up down".
            input.Button(PointerButton.Left, poll.Contains('p'), poll.Contains('r'));
            input.EndPoll();
        }

        var events = input.TakeFrame();
        // Every kind but PointerDown prints as "up", so a stray event of another kind would also
        // break the match. No events join to an empty string, as the idle polls expect.
        Assert.Equal(expected, string.Join(" ", events.Select(e => e.Kind == InputEventKind.PointerDown ? "down" : "up")));
        Assert.All(events, e => Assert.Equal(new Vector2(5, 6), e.Position));
    }

    [Fact]
    public void AFrameTakesEveryPollSinceTheLastFrameAndNothingTwice()
    {
        var input = new WindowInputEvents();
        // Where the window opened with the pointer is no move.
        input.Pointer(new Vector2(640, 360));
        input.EndPoll();
        Assert.Empty(input.TakeFrame());
        input.Pointer(new Vector2(1, 1));
        input.Button(PointerButton.Left, pressed: true, released: false);
        input.EndPoll();
        // The pointer has not moved since the last poll, so no PointerMove may come from this
        // call; the two moves expected below belong to (1, 1) and (2, 3).
        input.Pointer(new Vector2(1, 1));
        // The characters of one poll join into a single Text event, "hi"; the 'c' typed with
        // Control stays out of it.
        input.Typed('h', KeyModifiers.None);
        input.Typed('i', KeyModifiers.None);
        input.Typed('c', KeyModifiers.Control);
        // A key pressed and released within one poll must still give both KeyDown and KeyUp. They
        // are expected before the Text event, though the characters are handed over first.
        input.Key(Key.Escape, pressed: true, repeated: false, released: true, KeyModifiers.None);
        input.EndPoll();
        input.Pointer(new Vector2(2, 3));
        input.Button(PointerButton.Left, pressed: false, released: true);
        input.Wheel(-1);
        input.EndPoll();

        var first = input.TakeFrame().ToList();
        Assert.Equal(new[]
        {
            InputEventKind.PointerMove, InputEventKind.PointerDown, InputEventKind.KeyDown, InputEventKind.KeyUp,
            InputEventKind.Text, InputEventKind.PointerMove, InputEventKind.PointerUp, InputEventKind.Wheel,
        }, first.Select(e => e.Kind));
        Assert.Equal("hi", first.Single(e => e.Kind == InputEventKind.Text).Text);
        // The release carries the position of its own poll, not the one where the button went
        // down.
        Assert.Equal(new Vector2(2, 3), first.Single(e => e.Kind == InputEventKind.PointerUp).Position);
        Assert.Empty(input.TakeFrame());
    }

    [Theory]
    [InlineData(DesktopOptions.WidgetsScene)]
    [InlineData(DesktopOptions.PlayfieldDemoScene)]
    public void TheTestScenesWithoutTheGamesBackKeyQuitOnEscape(string name)
    {
        using var host = new HeadlessHost();
        host.Scene.Log.Enabled = false;
        DesktopScenes.Build(host.Scene, name);
        // A few frames without input come first, to show that the scene does not quit by itself.
        host.Step(3);
        Assert.False(host.Services.App.QuitRequested);

        // No Step follows, so the request to quit must be there by the time this call returns.
        host.Key(Key.Escape);
        Assert.True(host.Services.App.QuitRequested);
    }
}

/// <summary>The window library's symbol table, from which the window's event callbacks are set.</summary>
public class ElfSymbolsTests
{
    private static readonly string[] _names = ["glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetWindowRefreshCallback", "GetWindowHandle", "InitWindow"];

    /// <summary>
    /// Reads the file anew on each call, so the helpers below may change the array in place without
    /// touching another case.
    /// </summary>
    private static byte[] Library() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"));

    [Fact]
    public void TheShippedLibraryNamesTheCallbackSettersAndItsExports()
    {
        // A name the library lacks is left out of the result and does not spoil the rest: the keys
        // must be exactly _names.
        var found = ElfSymbols.ReadFunctions(Library(), [.. _names, "NoSuchFunction"]);
        Assert.NotNull(found);
        Assert.Equal(_names.Order(), found.Keys.Order());
        // Distinct values show that each name got a place of its own and not one value shared by
        // several.
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    /// <summary>A file the game cannot use gives no symbols, so the window keeps polling; none of it throws.</summary>
    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("header only")]
    [InlineData("cut in half")]
    [InlineData("32-bit")]
    [InlineData("section table far away")]
    [InlineData("symbol table past the end")]
    public void ADamagedOrForeignFileGivesNoSymbols(string damage)
    {
        byte[] file = Library();
        // The text case begins with the four ELF magic bytes, so checking those alone would let it
        // through. 64 bytes is just the 64-bit ELF header. Byte 4 is the file class, where 1 means
        // 32-bit, and 0x28 + 7 is the highest byte of the little-endian section table offset,
        // which 0x7F makes huge but still positive.
        file = damage switch
        {
            "empty" => [],
            "text" => "\u007fELF is what this line starts with"u8.ToArray(),
            "header only" => file[..64],
            "cut in half" => file[..(file.Length / 2)],
            "32-bit" => Set(file, 4, 1),
            "section table far away" => Set(file, 0x28 + 7, 0x7F),
            _ => GrowSymbolTable(file),
        };
        Assert.Null(ElfSymbols.ReadFunctions(file, _names));
    }

    private static byte[] Set(byte[] file, int at, byte value)
    {
        file[at] = value;
        return file;
    }

    // Makes the symbol table's size reach past the end of the file.
    private static byte[] GrowSymbolTable(byte[] file)
    {
        // Offsets in the 64-bit ELF header: 0x28 holds where the section table starts, 0x3A the
        // size of one entry and 0x3C the number of entries.
        long sections = BitConverter.ToInt64(file, 0x28);
        int size = BitConverter.ToUInt16(file, 0x3A), count = BitConverter.ToUInt16(file, 0x3C);
        for (int s = 0; s < count; s++)
        {
            int header = (int)sections + s * size;
            // Type 2 is the full symbol table; the dynamic one has another type and is passed
            // over.
            if (BitConverter.ToUInt32(file, header + 4) != 2) continue;
            // The size field is set to the length of the whole file. As the table starts after the
            // file's header, its start plus this size must lie past the end.
            BitConverter.GetBytes((long)file.Length).CopyTo(file, header + 32);
            return file;
        }
        throw new InvalidOperationException("the shipped library has no symbol table");
    }
}
