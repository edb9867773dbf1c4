/*
 * Checks the coin and key counters of the HUD against the saved inventory they display. Rig starts
 * a headless host on the test's data folder, adds a canvas and notes when the coin sound is
 * requested; Counter puts a coin counter on that canvas. A test changes the inventory, steps
 * frames and compares the shown text, scale, alpha and slots with what should be visible by then.
 * The folder outlives a rig, so a second host can be opened on it to see what was saved.
 */
using System.Numerics;
using Kiln;
using Kiln.Hosting;
using Kiln.Input;
using Kiln.Rendering;
using Kiln.UI;

namespace Game.Tests.Hud;

public sealed class CounterTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no two cases share saved amounts.
    /// Dispose runs after the test method, when the rig has already let go of the folder.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("brickhatch-counters-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly Canvas Canvas;
        public readonly SO_Currency Coin = CounterWidgets.Coin!;
        /// <summary>
        /// The room is taken up front, so a coin tick noted during the allocation test does not
        /// grow the list and count as an allocation.
        /// </summary>
        public readonly List<float> CoinSounds = new(256);

        public Rig(string dir, bool dev = false)
        {
            Host = new HeadlessHost(dataPath: dir, devBuild: dev);
            Canvas = Ui.Canvas("HUD");
            SoundAndVibration.Instance.OnSoundRequested += (data, _) =>
            {
                // Other sounds pass through the same event and are ignored. The game time is
                // stored, so that the gaps between ticks can be measured.
                if (data == SO_GameSoundData.Instance?._coin) CoinSounds.Add(Time.Elapsed);
            };
        }

        /// <summary>
        /// A live counter follows the inventory; otherwise it is a plain label that shows what it
        /// is told. Two frames run before it is handed over.
        /// </summary>
        public CurrencyUIController Counter(bool live = true)
        {
            var c = CounterWidgets.CoinCounter(Canvas.Transform, live: live);
            Host.Run(2);
            return c;
        }

        /// <summary>
        /// A part of a frame counts as a whole one, so at least the requested time passes.
        /// </summary>
        public int Frames(float seconds) => Host.Run((int)MathF.Ceiling(seconds / Host.FrameTime));

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The amounts sit where the text is likely to change form: 999.4 and 999.5 lie on either side
    /// of rounding to 1000, 9994 and 9995 on either side of 10.00k at two decimals, and 2.5 and 3.5
    /// are halves, where rounding rules differ.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(3.5f)]
    [InlineData(999.4f)]
    [InlineData(999.5f)]
    [InlineData(1000f)]
    [InlineData(1200f)]
    [InlineData(1234.5f)]
    [InlineData(9994f)]
    [InlineData(9995f)]
    [InlineData(45600f)]
    [InlineData(99950f)]
    [InlineData(250000f)]
    [InlineData(2_500_000f)]
    [InlineData(3_210_000_000f)]
    [InlineData(-40f)]
    public void The_counter_text_is_the_compact_amount_text(float amount)
    {
        var cache = new TextCache();
        var text = CompactAmountText.Get(amount, cache);
        Assert.Equal(MathWrapper.GetConvertedCurrencyToStringValue(amount), text);
        // The same string object has to come back the second time, which is what lets a running
        // counter avoid new texts.
        Assert.Same(text, CompactAmountText.Get(amount, cache));
    }

    [Fact]
    public void A_reward_counts_up_in_half_a_second_with_a_coin_tick_every_tenth_and_is_saved()
    {
        // The block disposes this host before the second one below opens the same folder to read
        // the saved amount.
        using (var rig = new Rig(dir))
        {
            // Added before the counter exists, so the counter starts at 1.00k without counting up
            // to it.
            UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 1000f);
            var counter = rig.Counter();
            Assert.Equal("1.00k", counter.ShownText);

            UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 400f);
            float began = Time.Elapsed;
            var shown = new List<float>();
            for (int i = 0; i < 40; i++)
            {
                rig.Host.Step();
                // Without its "k" the text reads in thousands, so "1.40k" becomes 1.40. The
                // invariant culture keeps the point a decimal point on any machine.
                shown.Add(float.Parse(counter.ShownText.TrimEnd('k'), System.Globalization.CultureInfo.InvariantCulture));
            }

            Assert.Equal("1.40k", counter.ShownText);
            Assert.False(counter.IsCounting);
            // Pairs each text with the next one; equal neighbours are allowed, because small steps
            // can round to the same text.
            Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the count never goes back: " + string.Join(" ", shown));
            Assert.True(shown[0] > 1.0f && shown[0] < 1.4f, "the first frame already shows a step of the count");
            int reached = shown.IndexOf(1.40f);
            // The index starts at 0, so one is added to get frames: index 29 is 30 frames, or 0.5
            // s. The range starts earlier because an amount just short of 1400, such as 1398,
            // already reads 1.40k.
            Assert.InRange((reached + 1) * rig.Host.FrameTime, 0.45f, 0.52f);

            // The first tick comes with the first step of the count, then one about every tenth of a second.
            Assert.InRange(rig.CoinSounds.Count, 4, 6);
            Assert.InRange(rig.CoinSounds[0] - began, 0f, rig.Host.FrameTime + 1e-4f);
            foreach (var (a, b) in rig.CoinSounds.Zip(rig.CoinSounds.Skip(1)))
                Assert.InRange(b - a, 0.1f, 0.1f + rig.Host.FrameTime + 1e-4f);
            Assert.True(counter.Transform.LocalScale.X == 1f || MathF.Abs(counter.Transform.LocalScale.X - 1f) < 0.01f, "the pulse has died out");
        }
        // 1000 + 400 read back by a fresh host shows that the amount came from the folder and not
        // from memory.
        using (new HeadlessHost(dataPath: dir))
            Assert.Equal(1400f, UserInventorySaveManager.Instance.GetCurrencyValue(CounterWidgets.Coin!));
    }

    [Fact]
    public void The_counter_pulses_while_it_counts()
    {
        using var rig = new Rig(dir);
        var counter = rig.Counter();
        UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 50f);
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            rig.Host.Step();
            // Measures the distance from normal size in either direction, as the pulse may swing
            // below 1 as well as above.
            widest = MathF.Max(widest, MathF.Abs(counter.Transform.LocalScale.X - 1f));
        }
        Assert.InRange(widest, 0.05f, CurrencyUIController.PUNCH_AMOUNT + 1e-3f);
        // With the 30 frames above this makes 0.6 s, after which the scale has to be exactly one
        // again, not merely close.
        rig.Frames(0.1f);
        Assert.Equal(Vector3.One, counter.Transform.LocalScale);
    }

    [Fact]
    public void A_second_change_during_a_count_goes_on_from_the_amount_shown_then()
    {
        using var rig = new Rig(dir);
        UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 1000f);
        var counter = rig.Counter();
        UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 400f);
        // 8 frames are about 0.13 s of a 0.5 s count, so the amount shown lies strictly between
        // 1000 and 1400.
        rig.Host.Run(8);
        float midway = counter.CurrentAmount;
        Assert.InRange(midway, 1001f, 1399f);

        UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 100f);
        rig.Host.Step();
        // The inventory now holds 1500, yet one frame later the counter may be only a step past
        // the amount it showed, neither lower nor near the new total.
        Assert.InRange(counter.CurrentAmount, midway, 1500f);
        Assert.True(counter.CurrentAmount - midway < 100f, $"the count restarts from {midway}, not from the saved amount: {counter.CurrentAmount}");
        rig.Frames(0.6f);
        Assert.Equal("1.50k", counter.ShownText);
    }

    [Fact]
    public void Another_currency_and_a_plain_label_leave_the_counter_alone()
    {
        using var rig = new Rig(dir);
        var key = Assets.Load<SO_Currency>(RewardableItemRef.CURRENCY_FOLDER + "Key")!;
        var live = rig.Counter();
        var label = rig.Counter(live: false);
        label.ManuallyShowCurrency(rig.Coin, 1200f);
        Assert.Equal("1.20k", label.ShownText);

        UserInventorySaveManager.Instance.AddCurrency(key, 50f);
        // 0.6 s outlasts a whole count, so a counter that reacted wrongly would show it by now.
        rig.Frames(0.6f);
        Assert.Equal("0", live.ShownText);
        Assert.Empty(rig.CoinSounds);

        UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 30f);
        rig.Frames(0.6f);
        Assert.Equal("30", live.ShownText);
        Assert.Equal("1.20k", label.ShownText);
    }

    [Fact]
    public void A_warm_counter_counts_without_allocating()
    {
        using var rig = new Rig(dir);
        var counter = rig.Counter();
        // The first run through these amounts makes their texts; the second finds them all.
        UserInventorySaveManager.Instance.AddCurrency(rig.Coin, 200f);
        rig.Frames(0.6f);
        // Sets the saved amount back directly instead of through AddCurrency, then has the counter
        // read it again. The same climb from 0 to 200 can then be replayed with its texts already
        // cached.
        UserInventorySaveManager.Instance.Data.CurrencyValues[rig.Coin.GetItemSaveID()] = 0f;
        counter.SetUpCurrency();
        rig.Host.Step();
        counter.UpdateCurrencyValue(rig.Coin, 200f);
        rig.Host.Step();
        // The mark comes after the first step, so the cost of starting the count is left out. The
        // 30 frames that follow, with that step, cover the whole 0.5 s count.
        long mark = ThreadAllocations.Begin();
        rig.Host.Run(30);
        Assert.Equal(0, ThreadAllocations.Since(mark));
        Assert.Equal("200", counter.ShownText);
    }

    /// <summary>
    /// Stands 20 up and 20 back and looks along (0, -20, 20), so the world origin is in the middle
    /// of the view at 45 degrees down. The flying keys need a camera to turn their world position
    /// into a screen position.
    /// </summary>
    static Camera TopCamera()
    {
        var cam = new Entity("Camera").Add<Camera>();
        cam.Transform.Position = new Vector3(0f, 20f, -20f);
        cam.Transform.Rotation = KMath.LookRotation(Vector3.Normalize(new Vector3(0f, -20f, 20f)));
        return cam;
    }

    [Fact]
    public void A_key_flies_from_the_world_to_its_slot_and_the_hiding_slots_fade_in_and_out()
    {
        using var rig = new Rig(dir);
        TopCamera();
        var keys = CounterWidgets.KeyCounter(rig.Canvas.Transform, autoHide: true);
        // The counter gets a fixed place and size, so its slots have known positions for the
        // flight to aim at.
        keys.Entity.Get<UiRect>()!.Place(new Vector2(0f, 0f), new Vector2(40f, 200f), CounterWidgets.KeySize, new Vector2(0f, 0f));
        rig.Host.Run(2);
        Assert.Equal(0f, keys.Alpha);
        Assert.All(keys._keyCollectedIcons, i => Assert.False(i.Entity.ActiveSelf));

        UserInventorySaveManager.Instance.AddKey(new Vector3(3f, 0f, 2f));
        Assert.Equal(1, keys.KeysInFlight);
        var fly = rig.Canvas.Entity.GetInChildren<KeyFlyIcon>()!;
        Assert.NotNull(fly);
        var slot = keys._keyCollectedIcons[0].Rect;
        var canvasRect = rig.Canvas.Rect;
        // The flight's end is in canvas coordinates and the slot's pivot in screen coordinates, so
        // the first is converted before they are compared, with less than one unit of slack.
        Assert.True(Vector2.Distance(canvasRect.LocalToScreen(fly.To), slot.PivotScreen) < 1f, "the key flies to the first slot");

        // After 0.25 s the slots have faded in, but the key is still on its way, so its slot stays
        // empty.
        rig.Frames(0.25f);
        Assert.Equal(1f, keys.Alpha, 3);
        Assert.False(keys._keyCollectedIcons[0].Entity.ActiveSelf);
        // About 1.05 s after the pickup the key has landed: the flying icon is gone and the first
        // slot alone is filled.
        rig.Frames(0.8f);
        Assert.Equal(0, keys.KeysInFlight);
        Assert.True(fly.IsDestroyed);
        Assert.True(keys._keyCollectedIcons[0].Entity.ActiveSelf);
        Assert.False(keys._keyCollectedIcons[1].Entity.ActiveSelf);

        // The slots stay up for a while after the landing: still fully visible about 3.55 s after
        // the pickup, gone a second later.
        rig.Frames(2.5f);
        Assert.Equal(1f, keys.Alpha, 3);
        rig.Frames(1f);
        Assert.Equal(0f, keys.Alpha, 3);
    }

    [Fact]
    public void A_key_at_the_world_origin_only_redraws_and_a_fourth_key_flies_to_the_third_slot()
    {
        using var rig = new Rig(dir);
        TopCamera();
        var keys = CounterWidgets.KeyCounter(rig.Canvas.Transform, autoHide: false);
        rig.Host.Run(2);
        var inventory = UserInventorySaveManager.Instance;

        // A zero position counts as "no place in the world", so the slot fills at once and no icon
        // flies.
        inventory.AddKey(Vector3.Zero);
        Assert.Equal(0, keys.KeysInFlight);
        Assert.True(keys._keyCollectedIcons[0].Entity.ActiveSelf);
        inventory.AddKey(Vector3.Zero);
        inventory.AddKey(Vector3.Zero);
        Assert.Equal(3, keys.CurrentKey);

        inventory.AddKey(new Vector3(-4f, 0f, 0f));
        // The inventory stops at 3 keys, yet the fourth still gets its flight. It aims at index 2,
        // the last slot, rather than at a slot that does not exist.
        Assert.Equal(3, inventory.GetKeyValue());
        var fly = rig.Canvas.Entity.GetInChildren<KeyFlyIcon>()!;
        Assert.True(Vector2.Distance(rig.Canvas.Rect.LocalToScreen(fly.To), keys._keyCollectedIcons[2].Rect.PivotScreen) < 1f);
        rig.Frames(1.1f);
        Assert.Equal(0, keys.KeysInFlight);
        Assert.All(keys._keyCollectedIcons, i => Assert.True(i.Entity.ActiveSelf));
    }

    [Fact]
    public void A_used_key_shrinks_out_of_its_slot()
    {
        using var rig = new Rig(dir);
        var keys = CounterWidgets.KeyCounter(rig.Canvas.Transform, autoHide: false);
        rig.Host.Run(2);
        // Keys without a world position fill their slots at once, so no flight overlaps the
        // shrinking under test.
        UserInventorySaveManager.Instance.AddKey(Vector3.Zero);
        UserInventorySaveManager.Instance.AddKey(Vector3.Zero);
        UserInventorySaveManager.Instance.UseKey();
        var second = keys._keyCollectedIcons[1];
        // It swells a little first (the ease backs up), then shrinks away.
        rig.Frames(0.25f);
        Assert.True(second.Entity.ActiveSelf);
        Assert.InRange(second.Transform.LocalScale.X, 0.01f, 0.9f);
        // 0.4 s after the key was used the slot is off. Its scale is back at one, so a key that
        // fills it later appears at full size.
        rig.Frames(0.15f);
        Assert.False(second.Entity.ActiveSelf);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        Assert.True(keys._keyCollectedIcons[0].Entity.ActiveSelf);
    }

    [Fact]
    public void In_a_development_build_C_adds_a_hundred_coins_once_and_K_a_key_however_many_counters_show()
    {
        using var rig = new Rig(dir, dev: true);
        // Two coin counters and two key counters stand at once. If each of them acted on the key
        // press, the inventory would hold 200 coins and 2 keys instead of 100 and 1.
        var a = rig.Counter();
        var b = rig.Counter();
        CounterWidgets.KeyCounter(rig.Canvas.Transform, autoHide: false);
        CounterWidgets.KeyCounter(rig.Canvas.Transform, autoHide: true);
        int f = rig.Host.Engine.Clock.FrameCount;
        rig.Host.Input.Press(Key.C, f + 1).Press(Key.K, f + 3);
        rig.Frames(1f);

        var inventory = UserInventorySaveManager.Instance;
        Assert.Equal(CurrencyUIController.CHEAT_AMOUNT, inventory.GetCurrencyValue(rig.Coin));
        Assert.Equal(1, inventory.GetKeyValue());
        Assert.Equal("100", a.ShownText);
        Assert.Equal("100", b.ShownText);
    }

    [SkippableFact]
    public void In_a_players_build_C_and_K_do_nothing()
    {
        using var rig = new Rig(dir, dev: false);
        // A Debug build reports a development build even when the rig asks for none, and the keys
        // would then work, so the test is skipped there.
        Skip.If(rig.Host.Engine.App.IsDevBuild, "a Debug build is always a development build; run the tests with -c Release to see a player's build");
        rig.Counter();
        CounterWidgets.KeyCounter(rig.Canvas.Transform, autoHide: false);
        int f = rig.Host.Engine.Clock.FrameCount;
        rig.Host.Input.Press(Key.C, f + 1).Press(Key.K, f + 3);
        // A full second leaves time for both presses to take effect, so the zeros below are not
        // just a matter of looking too early.
        rig.Frames(1f);
        Assert.Equal(0f, UserInventorySaveManager.Instance.GetCurrencyValue(rig.Coin));
        Assert.Equal(0, UserInventorySaveManager.Instance.GetKeyValue());
    }
}
