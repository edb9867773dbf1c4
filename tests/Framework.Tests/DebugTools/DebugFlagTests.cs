/*
 * Checks how debug flags, the debug-mode switch and the components that depend on them behave
 * together. The flag rules are tried first as a pure function of build and switch, then through
 * the overload that reads them from the current game. That switch belongs to a game, so creating a
 * host or calling MakeCurrent changes what the static DebugManager members report. The remaining
 * tests follow the switch into DebugSwitchActive entities and check that a game keeps a single
 * manager.
 */
using Farrowdale.DebugTools;
using Kiln;
using Kiln.Hosting;

namespace Framework.Tests.DebugTools;

public class DebugFlagTests
{
    // Columns: release build with the switch off, on; development build with the switch off, on.
    [Theory]
    [InlineData(DebugModeFlag.NotSet, false, false, false, false)]
    [InlineData(DebugModeFlag.Release, true, true, false, false)]
    [InlineData(DebugModeFlag.DevBuild, false, false, true, true)]
    [InlineData(DebugModeFlag.Always, true, true, true, true)]
    [InlineData(DebugModeFlag.DebugMode, false, true, false, true)]
    [InlineData(DebugModeFlag.DebugMode_DevBuild, false, false, false, true)]
    [InlineData(DebugModeFlag.DebugMode | DebugModeFlag.Release, true, true, false, true)]
    public void A_flag_holds_in_the_builds_and_switch_states_it_names(DebugModeFlag flag, bool releaseOff, bool releaseOn, bool devOff, bool devOn)
    {
        // Flags joined with | are alternatives: DebugMode | Release holds in a release build with
        // the switch off through Release, and in a development build only once the switch is on.
        // DebugMode_DevBuild instead needs both conditions at once.
        Assert.Equal(releaseOff, DebugManager.CheckDebugFlag(flag, devBuild: false, debugMode: false));
        Assert.Equal(releaseOn, DebugManager.CheckDebugFlag(flag, devBuild: false, debugMode: true));
        Assert.Equal(devOff, DebugManager.CheckDebugFlag(flag, devBuild: true, debugMode: false));
        Assert.Equal(devOn, DebugManager.CheckDebugFlag(flag, devBuild: true, debugMode: true));
    }

    [Fact]
    public void The_running_games_build_and_switch_decide_and_each_game_has_its_own_switch()
    {
        using var dev = new HeadlessHost(devBuild: true);
        Assert.True(DebugManager.IsDevBuild);
        Assert.False(DebugManager.CheckDebugFlag(DebugModeFlag.DebugMode_DevBuild));
        // Starts as null so that a handler that was never called can be told from one called with
        // false.
        bool? told = null;
        DebugManager.onDebugModeChange += v => told = v;
        DebugManager.DebugModeActive = true;
        Assert.True(told);
        Assert.True(DebugManager.IsDebugMode());
        Assert.True(DebugManager.CheckDebugFlag(DebugModeFlag.DebugMode_DevBuild));

        // The new host becomes current and starts with its switch off, although the first game's
        // is on. Making the first game current again brings its value back.
        using var other = new HeadlessHost(devBuild: true);
        Assert.False(DebugManager.DebugModeActive);
        dev.Engine.MakeCurrent();
        Assert.True(DebugManager.DebugModeActive);
    }

    [Fact]
    public void Switches_that_listen_show_and_hide_with_the_debug_mode_and_the_others_keep_their_first_answer()
    {
        using var host = new HeadlessHost(devBuild: true);
        Entity Switch(string name, DebugSwitchActive.Modes mode, bool listen)
        {
            var e = new Entity(name);
            e.Add<DebugSwitchActive>(s => { s.mode = mode; s.listenToDebugModeChange = listen; });
            return e;
        }
        var listening = Switch("Listening", DebugSwitchActive.Modes.ShowOnlyInDebugMode, true);
        var deaf = Switch("Deaf", DebugSwitchActive.Modes.ShowOnlyInDebugMode, false);
        var build = Switch("Build", DebugSwitchActive.Modes.ShowInDebugBuild, true);
        // The switches apply their first answer during this step; the mode is off, so both
        // ShowOnlyInDebugMode entities hide.
        host.Step();
        Assert.False(listening.ActiveSelf);
        Assert.False(deaf.ActiveSelf);
        Assert.True(build.ActiveSelf);

        // No step follows, so the change must reach listeners inside the setter. The listening
        // entity is inactive at this moment and still has to hear it, so its subscription cannot
        // depend on being active; otherwise it could never show itself again.
        DebugManager.DebugModeActive = true;
        Assert.True(listening.ActiveSelf);
        Assert.False(deaf.ActiveSelf);
        Assert.True(build.ActiveSelf);
        DebugManager.DebugModeActive = false;
        Assert.False(listening.ActiveSelf);

        // A destroyed switch no longer listens.
        listening.Destroy();
        host.Step();
        // Raises the change once more after the entity is gone, which must not throw.
        DebugManager.DebugModeActive = true;
        Assert.True(listening.IsDestroyed);
    }

    [Fact]
    public void One_debug_manager_per_game_survives_screen_loads()
    {
        using var host = new HeadlessHost(devBuild: true);
        var first = DebugManager.Ensure();
        // Adding a second manager by hand is allowed, but by the end of the step it has destroyed
        // itself and the first remains the instance.
        var second = new Entity("Another").Add<DebugManager>();
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, DebugManager.instance);
        Assert.True(first.Entity.Persistent);
        DebugManager.CurrentStageName = "Level_4";
        DebugManager.currentSeed = 17;
        // The detail text is the stage name and the seed joined by a hyphen.
        Assert.Equal("Level_4-17", DebugManager.LogCurrentGameDetail());
    }
}
