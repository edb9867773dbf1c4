/*
 * Checks how an informational version string splits into a number and an optional short commit,
 * first on literal strings and then on the running build, where a started engine has to report the
 * same number.
 */
using Kiln.Platform;

namespace Kiln.Tests.Platform;

public class AppVersionTests
{
    /// <summary>
    /// A long hash is cut to seven characters, a commit may follow other dotted metadata, and
    /// metadata without one, like local-build, gives null.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+82ebb8ec66c2a5aadd8117db0425999b3f2a6f2f", "1.0.0", "82ebb8e")]
    [InlineData("1.2.3", "1.2.3", null)]
    [InlineData("2.0.0-beta.1+ci.41.abc1234", "2.0.0-beta.1", "abc1234")]
    [InlineData("1.0.0+local-build", "1.0.0", null)]
    [InlineData("", "0.0.0", null)]
    [InlineData(null, "0.0.0", null)]
    public void The_build_s_version_splits_into_number_and_commit(string? informational, string number, string? commit)
    {
        Assert.Equal((number, commit), AppVersion.Parse(informational));
    }

    [Fact]
    public void The_running_build_has_the_number_from_the_build_properties_and_the_app_services_report_it()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", AppVersion.Number);
        Assert.StartsWith(AppVersion.Number, AppVersion.Text);
        using var engine = new Engine(new EngineOptions { DataPath = Path.Combine(Path.GetTempPath(), "kiln-version-" + Guid.NewGuid().ToString("N")) });
        Assert.Equal(AppVersion.Number, engine.App.Version);
        // DirectoryNotFoundException is an IOException, so a folder that was never created passes
        // too.
        try { Directory.Delete(engine.App.DataPath, true); } catch (IOException) { }
    }
}
