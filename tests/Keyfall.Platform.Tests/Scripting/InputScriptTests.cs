/*
 * Checks the parser that turns the text of an input script into a list of commands, and the table
 * that maps key names to the game's keys. Parsing needs no host or screen, so mistakes in a script
 * are found before any of it runs. Script points count y from the top of a 1080 × 1920 canvas,
 * while the parsed commands count it from the bottom. Bad input raises an exception that carries
 * the file name and the line.
 */
using System.Numerics;
using Keyfall.Platform.Input;
using Keyfall.Platform.Scripting;

namespace Keyfall.Platform.Tests.Scripting;

public class InputScriptTests
{
    [Theory]
    [InlineData("wait 2\nclik btPlay", 2, "unknown command 'clik'")]
    [InlineData("# a comment\n\n   \nwait x", 4, "'wait' wants N as a whole number of at least 0, not 'x'")]
    [InlineData("wait -1", 1, "not '-1'")]
    [InlineData("wait 1 2", 1, "'wait' wants 1 argument, not 2")]
    [InlineData("waitfor", 1, "'waitfor' wants a name")]
    [InlineData("waitfor btPlay 0", 1, "MAXFRAMES as a whole number of at least 1")]
    [InlineData("tap 100", 1, "'tap' wants 2 arguments, not 1")]
    [InlineData("tap 100 2000", 1, "outside the 1080 × 1920 canvas")]
    [InlineData("tap 1e3 NaN", 1, "'tap' wants Y as a number, not 'NaN'")]
    [InlineData("move 10 10", 1, "moves no finger")]
    [InlineData("down 1 1\nup\nup", 3, "lifts no finger")]
    [InlineData("down 1 1\ndown 2 2", 2, "a 'down' is not lifted yet")]
    [InlineData("down 1 1\nclick btPlay", 2, "a 'down' is not lifted yet")]
    [InlineData("drag 0 0 10 10 0", 1, "FRAMES as a whole number of at least 1")]
    [InlineData("wheel 0", 1, "other than 0")]
    [InlineData("key ESCAPEE", 1, "names no key the game reads: 'ESCAPEE'")]
    [InlineData("keyup A", 1, "releases A, which is not down")]
    [InlineData("keydown A\nkey A", 2, "presses A, which is already down")]
    [InlineData("type", 1, "wants the text to type")]
    [InlineData("click \"btPlay", 1, "a quoted text is not closed")]
    [InlineData("click \"a\"b", 1, "runs into the next argument")]
    [InlineData("dump now", 1, "'dump' wants 0 arguments")]
    [InlineData("shot", 1, "'shot' wants 1 argument")]
    public void A_bad_line_is_refused_naming_the_file_and_line(string text, int line, string problem)
    {
        var error = Assert.Throws<ScriptException>(() => InputScript.Parse(text, "play.txt"));

        Assert.StartsWith($"play.txt:{line}: ", error.Message);
        Assert.Contains(problem, error.Message);
        // The line is also on the exception as a number, so a caller need not read it out of the
        // message.
        Assert.Equal(line, error.Line);
    }

    [Fact]
    public void Every_command_reads_into_screen_points_names_and_keys()
    {
        // The raw string is given Windows line ends, so a stray carriage return left on a name,
        // number or typed text would break the comparison below.
        var script = InputScript.Parse(
            """
            # Windows line ends and indents are fine
              wait 3
            waitfor row:amazing_grace/btPlay
            waitfor "name with spaces" 20
            tap 100 200
            down 10 1920
            move 20 30.5
            up
            drag 0 0 1080 960 4
            wheel -1.5
            click "say \"hi\""
            key escape
            keydown KEY_LEFT_CONTROL
            keyup LEFT_CONTROL
            type hello  world
            type "  padded "
            shot out/a.png
            dump
            """.ReplaceLineEndings("\r\n"));

        ScriptCommand[] expected =
        [
            new ScriptCommand.Wait(2, 3),
            new ScriptCommand.WaitFor(3, "row:amazing_grace/btPlay", InputScript.DefaultWaitFrames),
            new ScriptCommand.WaitFor(4, "name with spaces", 20),
            new ScriptCommand.Tap(5, new Vector2(100, 1720)),
            new ScriptCommand.Down(6, new Vector2(10, 0)),
            new ScriptCommand.Move(7, new Vector2(20, 1889.5f)),
            new ScriptCommand.Up(8),
            new ScriptCommand.Drag(9, new Vector2(0, 1920), new Vector2(1080, 960), 4),
            new ScriptCommand.Wheel(10, -1.5f),
            new ScriptCommand.Click(11, "say \"hi\""),
            new ScriptCommand.KeyPress(12, Key.Escape, down: true, up: true),
            new ScriptCommand.KeyPress(13, Key.LeftControl, down: true, up: false),
            new ScriptCommand.KeyPress(14, Key.LeftControl, down: false, up: true),
            new ScriptCommand.Type(15, "hello  world"),
            new ScriptCommand.Type(16, "  padded "),
            new ScriptCommand.Shot(17, "out/a.png"),
            new ScriptCommand.Dump(18),
        ];
        Assert.Equal(expected, script.Commands);
    }

    /// <summary>
    /// Case does not matter, the KEY_ prefix may be left out, and keypad names give the same keys
    /// as the main block. A name that is not known reads as Key.None without throwing: digits have
    /// to be spelled out, so "0" fails where "ZERO" works, and the underscore in LEFT_SHIFT is
    /// required.
    /// </summary>
    [Theory]
    [InlineData("ESCAPE", Key.Escape)]
    [InlineData("key_enter", Key.Enter)]
    [InlineData("KP_ENTER", Key.Enter)]
    [InlineData("f", Key.F)]
    [InlineData("F11", Key.F11)]
    [InlineData("ZERO", Key.Digit0)]
    [InlineData("KP_9", Key.Digit9)]
    [InlineData("RIGHT_SHIFT", Key.RightShift)]
    [InlineData("DOWN", Key.Down)]
    [InlineData("0", Key.None)]
    [InlineData("LEFTSHIFT", Key.None)]
    public void Raylib_key_names_read_as_the_game_s_keys(string name, Key key) => Assert.Equal(key, ScriptKeyNames.Parse(name));
}
