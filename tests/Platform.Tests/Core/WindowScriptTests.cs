/*
 * Checks that loading a window script validates its steps up front: a bad step throws with the
 * file path and line number, and a good script loads without being played. Both tests write a
 * uniquely named temporary file and delete it in a finally block, so a failed assertion leaves
 * none behind.
 */
using BattleSim.Platform.Hosting;

namespace BattleSim.Platform.Tests.Core;

public class WindowScriptTests
{
    [Theory]
    [InlineData("key Rigth", "no key named 'Rigth'")]
    [InlineData("key 7", "no key named '7'")]
    [InlineData("key", "'key' needs an argument")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait-scene MainMenu later", "'later' is not a number of seconds")]
    [InlineData("shot", "'shot' needs an argument")]
    public void A_step_with_bad_arguments_is_refused_when_the_script_loads_with_its_line(string step, string message)
    {
        var path = Path.Combine(Path.GetTempPath(), "battlesim-script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, new[] { "# a session", "key Escape", "wait 0.5", step });
        try
        {
            var e = Assert.Throws<FormatException>(() => WindowScript.Load(path));
            Assert.Contains(path + ":4: " + message, e.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_well_formed_script_loads_every_step()
    {
        var path = Path.Combine(Path.GetTempPath(), "battlesim-script-" + Guid.NewGuid().ToString("N") + ".txt");
        // The lower-case key name and the quoted text with a space must both be accepted.
        File.WriteAllLines(path, new[] { "wait-text \"Level 1\" 90", "key rightarrow", "click-name NextBtn 0", "wait 1.5", "shot x.png", "expect-quit" });
        try
        {
            Assert.False(WindowScript.Load(path).Finished);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
