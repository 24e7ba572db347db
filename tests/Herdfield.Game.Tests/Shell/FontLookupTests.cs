using Herdfield.Engine.Raylib;

namespace Herdfield.Game.Tests.Shell;

public class FontLookupTests
{
    [Fact]
    public void A_font_helper_that_never_answers_is_given_up_on_at_its_time_limit()
    {
        // The helper is a shell script; the game looks fonts up through fontconfig on Linux only.
        if (OperatingSystem.IsWindows()) return;
        var dir = Directory.CreateTempSubdirectory("herdfield-font");
        try
        {
            // Holds its output open and never exits, as a stuck helper does.
            string helper = Path.Combine(dir.FullName, "stuck-helper");
            File.WriteAllText(helper, "#!/bin/sh\nexec sleep 3600\n");
            File.SetUnixFileMode(helper, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

            var lookup = Task.Run(() => FontLocator.Match(helper, "DejaVu Sans", TimeSpan.FromMilliseconds(300)));
            // Far beyond the limit: only a look-up that ignores it is still running then.
            Assert.True(lookup.Wait(TimeSpan.FromSeconds(60)), "the look-up waited for the helper past its limit");
            Assert.Null(lookup.Result);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
