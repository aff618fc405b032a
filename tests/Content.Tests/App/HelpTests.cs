/*
 * Checks that the help text is built from the live registries: it adds a scene and a command of
 * its own, prints the help, then looks for every registered name in it. Output is captured by
 * swapping Console.Out, which is shared by the process and restored afterwards.
 */
using BattleSim.App;
using BattleSim.Platform.Input;
using BattleSim.Platform.Objects;

namespace BattleSim.Content.Tests.App;

public class HelpTests
{
    private static (int Code, string Out) Run(params string[] args)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            // The run comes first in the tuple because its output must be complete before it is
            // read.
            return (Program.Run(args), output.ToString());
        }
        finally
        {
            Console.SetOut(old);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void HelpNamesEveryRegisteredCommandSceneOptionAndControlAndExitsZero(string word)
    {
        ContentRegistry.RegisterAll();

        // Something registered later (another tool, a new scene) shows up without touching the help.
        SceneManager.Register("HelpProbeScene", static _ => { }, "a scene only this test knows");
        // The theory runs three times in one process, so these same names are registered again on
        // each pass.
        Commands.Register("help-probe", "help-probe --x N", "a command only this test knows", static _ => 0);

        var (code, text) = Run(word);

        Assert.Equal(0, code);
        // These loops read the registries themselves, so a new scene or command is checked without
        // editing the test; the options below are a fixed list.
        foreach (var scene in SceneManager.Names)
        {
            Assert.Contains(scene, text);
        }

        foreach (var command in Commands.Table.Keys)
        {
            Assert.Contains(command, text);
        }

        Assert.Contains("a scene only this test knows", text);
        Assert.Contains("help-probe --x N", text);
        Assert.Contains("a command only this test knows", text);
        foreach (var option in new[] { "--scene", "--headless", "--frames", "--screenshot", "--seed", "--size", "--script" })
        {
            Assert.Contains(option, text);
        }

        foreach (var (keys, _) in Controls.Battle.Concat(Controls.Everywhere))
        {
            Assert.Contains(keys, text);
        }
    }
}
