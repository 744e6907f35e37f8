/*
 * Checks the rules of buying a vehicle: exact price, ownership flag, short-of-money panel, buy
 * button visibility and the buy key. Each test builds a ShopRig, which loads a small scene with a
 * Save record, a hero and one stall per shop type, then moves the hero or calls Buy and advances
 * frames or seconds before asserting. Results are read from the Save record, the settings store,
 * the panels and whether the shop object still exists. Time matters throughout, since destroying a
 * shop, storing a flag and hiding a panel all take effect on later frames.
 */
using System.Numerics;
using Marrowgate.Game.Economy;
using Marrowgate.Game.Player;
using Marrowgate.Game.Progress;
using Marrowgate.Game.Vehicles;
using Marrowgate.Platform.Audio;
using Marrowgate.Platform.Core;
using Marrowgate.Platform.Hosting;
using Marrowgate.Platform.Input;
using Marrowgate.Platform.Physics;
using Marrowgate.Platform.Storage;
using Marrowgate.Platform.UI;

namespace Marrowgate.Game.Tests.Economy;

public sealed class ShopTests
{
    /// <summary>A progress record, a walking hero and one shop at the origin with its panels.</summary>
    private sealed class ShopRig : IDisposable
    {
        /// <summary>
        /// Owns the engine and the log; disposing the rig disposes it.
        /// </summary>
        public readonly Harness H;
        public readonly ScriptedInput Keys = new();
        public Save Progress = null!;
        public SceneObject Hero = null!;
        public readonly Dictionary<Type, Stall> Stalls = new();

        public sealed class Stall
        {
            public VehicleShop Shop = null!;
            public Button BuyButton = null!;
            public SceneObject Panel = null!, Purchased = null!;
            public AudioSource Sound = null!;
        }

        /// <summary>
        /// The stored callback runs before the scene loads, so values it puts in the settings store
        /// are there when the Save record and the shops come up. An empty shops list gives one
        /// buyMoto stall.
        /// </summary>
        public ShopRig(int money, Action<SettingsStore>? stored = null, params Type[] shops)
        {
            H = new Harness();
            stored?.Invoke(H.Engine.Store);
            H.Engine.Input.Source = Keys;
            H.Load("City", s =>
            {
                Progress = s.CreateObject("Save").Add<Save>();
                Hero = s.CreateObject("Player");
                Hero.Tag = "Player";
                // Forty units from the first shop, whose trigger reaches 2 units each way, so a
                // test starts with the hero outside and has to walk in.
                Hero.Position = new Vector3(0, 0, 40);
                Hero.Add<RigidBody>(r => r.IsKinematic = true);
                Hero.Add<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
                var hud = s.CreateObject("HUD");
                hud.Add<Canvas>();
                int i = 0;
                foreach (var type in shops.Length == 0 ? [typeof(buyMoto)] : shops)
                {
                    var stall = new Stall();
                    var button = hud.CreateChild("Buy " + type.Name);
                    stall.BuyButton = button.Add<Button>();
                    // All stalls share the B key, so a test that presses it should build a single
                    // stall.
                    button.Add<ButtonKey>(k => k.key = "B");
                    stall.Panel = hud.CreateChild("Short " + type.Name);
                    stall.Purchased = hud.CreateChild("Bought " + type.Name);
                    // The purchase panel starts hidden so that a purchase can be seen to show it.
                    // The short panel is left active here, and the shop itself has to hide it by
                    // the end of the first frame.
                    stall.Purchased.SetActive(false);
                    var audio = s.CreateObject("Till " + type.Name);
                    stall.Sound = audio.Add<AudioSource>(a => a.Clip = new AudioClip("till", 8000, 1, new short[8000]));
                    var shopObject = s.CreateObject(type.Name);
                    // Shops stand 20 apart with boxes 4 wide: the first covers x from -2 to 2 and
                    // the second from 18 to 22, so the hero cannot touch two at once.
                    shopObject.Position = new Vector3(20 * i++, 0, 0);
                    shopObject.Add<BoxCollider>(b => { b.Size = new Vector3(4, 4, 4); b.IsTrigger = true; });
                    // The type is known only at run time, so the shop is created by reflection and
                    // its fields are filled before Attach. The component therefore has its button
                    // and panels from its first callback onwards.
                    var shop = (VehicleShop)Activator.CreateInstance(type)!;
                    shop.BuyButton = stall.BuyButton;
                    shop.panel = stall.Panel;
                    shop.Audio = audio;
                    if (shop is VehicleShopWithPanel withPanel) withPanel.PurchasedPanel = stall.Purchased;
                    shopObject.Attach(shop);
                    // The button reaches Buy by object, type name and method name, as the key test
                    // needs; the other tests call Buy directly.
                    stall.BuyButton.OnClick.Bindings.Add(new OperationBinding(shopObject, type.Name, nameof(VehicleShop.Buy)));
                    stall.Shop = shop;
                    Stalls[type] = stall;
                }
            });
            // Set after the load, so it replaces whatever amount the record held by then. The
            // frame that follows lets the shops run once before the test begins.
            Progress.money = money;
            H.Frame();
        }

        /// <summary>
        /// Throws when the type was not among the shops given to the constructor.
        /// </summary>
        public Stall Of<T>() => Stalls[typeof(T)];

        /// <summary>
        /// Moves the hero in one jump and runs three frames, so that entering or leaving a trigger
        /// is noticed before the test asserts.
        /// </summary>
        public void WalkTo(Vector3 at)
        {
            Hero.Position = at;
            H.Frames(3);
        }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// Shop type, price and the Save field that marks ownership. The helicopter and the ship share
    /// ind4, which the two tests on that pair rely on.
    /// </summary>
    public static TheoryData<Type, int, string> Shops => new()
    {
        { typeof(buyMoto), 5000, "ind1" },
        { typeof(buyVehicle1), 20000, "ind2" },
        { typeof(buyVehicle2), 20000, "ind3" },
        { typeof(buyVehicle3), 25000, "ind5" },
        { typeof(buyHeli), 15000, "ind4" },
        { typeof(buyship), 7000, "ind4" },
    };

    private static int FlagOf(Save s, string flag) => flag switch
    {
        "ind1" => s.ind1, "ind2" => s.ind2, "ind3" => s.ind3, "ind4" => s.ind4, "ind5" => s.ind5,
        _ => throw new ArgumentException(flag),
    };

    [Theory]
    [MemberData(nameof(Shops))]
    public void Exactly_the_price_buys_and_leaves_nothing_one_less_shows_the_short_panel_for_a_second(Type type, int price, string flag)
    {
        // The block disposes the first rig before the second is built. Save.save is static, so two
        // live rigs would share it.
        using (var rich = new ShopRig(price, null, type))
        {
            var stall = rich.Stalls[type];
            rich.WalkTo(stall.Shop.SceneObject.Position);
            Assert.True(stall.BuyButton.SceneObject.ActiveSelf);
            stall.Shop.Buy();
            Assert.Equal(0, rich.Progress.money);
            Assert.Equal(1, FlagOf(rich.Progress, flag));
            Assert.True(stall.Sound.IsPlaying);
            Assert.False(stall.BuyButton.SceneObject.ActiveSelf);
            // The ship shop has no purchase panel.
            Assert.Equal(type != typeof(buyship), stall.Purchased.ActiveSelf);
            // The purchase settles in steps: money, flag, sound and button change inside Buy, the
            // shop object is gone after one frame, and the stored flag is checked after a second
            // one.
            rich.H.Frame();
            Assert.True(stall.Shop.SceneObject.IsDestroyed);
            rich.H.Frame();
            Assert.Equal(1, rich.H.Engine.Store.GetInt(flag)); // the record stored it
        }

        // One coin short, for example 4999 against 5000: Buy must leave both purse and flag alone.
        using var poor = new ShopRig(price - 1, null, type);
        var p = poor.Stalls[type];
        Assert.False(p.Panel.ActiveSelf);
        p.Shop.Buy();
        Assert.True(p.Panel.ActiveSelf);
        Assert.Equal(price - 1, poor.Progress.money);
        Assert.Equal(0, FlagOf(poor.Progress, flag));
        // 0.9 s and then 0.15 s bracket the one-second life of the panel: still shown at 0.9,
        // hidden by 1.05.
        poor.H.Seconds(0.9f);
        Assert.True(p.Panel.ActiveSelf);
        poor.H.Seconds(0.15f);
        Assert.False(p.Panel.ActiveSelf);
        Assert.False(p.Shop.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_negative_purse_buys_nothing_and_each_refused_press_runs_its_own_second()
    {
        // Presses fall at 0 s and 0.5 s. At 1.05 s the first timer has hidden the panel; the test
        // shows it again by hand, and at 1.55 s the second timer, due at 1.5 s, has hidden it once
        // more.
        using var f = new ShopRig(-100);
        var stall = f.Of<buyMoto>();
        stall.Shop.Buy();
        f.H.Seconds(0.5f);
        stall.Shop.Buy();
        f.H.Seconds(0.55f);
        Assert.False(stall.Panel.ActiveSelf); // the first press's second hid it
        stall.Panel.SetActive(true);
        f.H.Seconds(0.5f);
        Assert.False(stall.Panel.ActiveSelf); // the second press's own second ended too
        Assert.Equal(-100, f.Progress.money);
        Assert.Equal(0, f.Progress.ind1);
    }

    /// <summary>
    /// Only a stored value of exactly 1 counts as owned; 2 and -1 leave the shop standing and able
    /// to offer its button.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void A_shop_owned_at_start_is_gone_before_its_buy_control_can_show(int stored, bool gone)
    {
        using var f = new ShopRig(100000, s => s.SetInt("ind1", stored), typeof(buyMoto));
        var stall = f.Of<buyMoto>();
        Assert.Equal(gone, stall.Shop.SceneObject.IsDestroyed);
        Assert.False(stall.BuyButton.SceneObject.ActiveSelf);
        f.WalkTo(Vector3.Zero);
        Assert.Equal(!gone, stall.BuyButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_ship_unlocks_the_helicopter_whose_shop_goes_the_next_frame()
    {
        // The purse covers the ship and nothing more. The helicopter shop goes because the ship
        // sets ind4, its own flag, and not through a purchase there.
        using var f = new ShopRig(7000, null, typeof(buyship), typeof(buyHeli));
        f.Of<buyship>().Shop.Buy();
        Assert.Equal(1, f.Progress.ind4);
        Assert.Equal(0, f.Progress.money);
        f.H.Frame();
        Assert.True(f.Of<buyHeli>().Shop.SceneObject.IsDestroyed);
    }

    [Fact]
    public void After_the_helicopter_the_ship_shop_stays_until_the_next_start_and_still_takes_7000()
    {
        using (var f = new ShopRig(30000, null, typeof(buyHeli), typeof(buyship)))
        {
            // The helicopter sets ind4 too, yet five frames later the ship shop still stands and
            // sells: 30000 - 15000 - 7000 leaves 8000.
            f.Of<buyHeli>().Shop.Buy();
            f.H.Frames(5);
            var ship = f.Of<buyship>();
            Assert.False(ship.Shop.SceneObject.IsDestroyed);
            ship.Shop.Buy();
            Assert.Equal(30000 - 15000 - 7000, f.Progress.money);
        }

        // With ind4 already 1 in the store at load, both shops are gone after the first frame.
        using var again = new ShopRig(30000, s => s.SetInt("ind4", 1), typeof(buyHeli), typeof(buyship));
        Assert.True(again.Of<buyship>().Shop.SceneObject.IsDestroyed);
        Assert.True(again.Of<buyHeli>().Shop.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Only_the_hero_shows_the_buy_control_leaving_hides_it_and_the_short_panel_still_hides_itself()
    {
        using var f = new ShopRig(10);
        var stall = f.Of<buyMoto>();
        // An untagged body with its own collider starts outside the box and moves in, so the
        // trigger sees a real entry by something other than the hero.
        var stranger = f.H.Engine.CreateObject("Walker");
        stranger.Position = new Vector3(0, 0, 30);
        stranger.Add<RigidBody>(r => r.IsKinematic = true);
        stranger.Add<BoxCollider>();
        f.H.Frame();
        stranger.Position = Vector3.Zero;
        f.H.Frames(3);
        Assert.False(stall.BuyButton.SceneObject.ActiveSelf);

        f.WalkTo(Vector3.Zero);
        Assert.True(stall.BuyButton.SceneObject.ActiveSelf);
        // Ten coins are too few, so this shows the short panel. The hero then leaves while its
        // second is still running, which must not hide it early or cancel the hiding.
        stall.Shop.Buy();
        f.WalkTo(new Vector3(0, 0, 40));
        Assert.False(stall.BuyButton.SceneObject.ActiveSelf);
        Assert.True(stall.Panel.ActiveSelf);
        f.H.Seconds(1.05f);
        Assert.False(stall.Panel.ActiveSelf);
    }

    [Fact]
    public void The_buy_key_works_only_in_keyboard_mode_while_the_buy_control_is_shown()
    {
        using var f = new ShopRig(5000);
        var stall = f.Of<buyMoto>();
        f.Keys.Press(Key.B);
        f.H.Frame();
        Assert.Equal(5000, f.Progress.money); // away from the shop: the control is hidden

        f.WalkTo(Vector3.Zero);
        // The control mode comes from a GameControl object, created here once the hero already
        // stands in the shop, so the mode is the one thing that differs between the next two
        // presses.
        var control = f.H.Engine.CreateObject("GameControl").Add<GameControl>(g => g.controlMode = ControlMode.touch);
        f.H.Frame();
        f.Keys.Press(Key.B);
        f.H.Frame();
        Assert.Equal(5000, f.Progress.money); // on-screen controls: keys are not the controls

        control.controlMode = ControlMode.simple;
        f.H.Frame();
        f.Keys.Press(Key.B);
        f.H.Frame();
        Assert.Equal(0, f.Progress.money);
        Assert.Equal(1, f.Progress.ind1);
    }

    [Fact]
    public void Buying_with_no_progress_record_logs_an_error_and_changes_nothing()
    {
        using var f = new ShopRig(5000);
        var stall = f.Of<buyMoto>();
        // The record has to be gone, with Save.save null, before Buy is called; the frame after
        // Destroy lets the removal take effect.
        f.Progress.SceneObject.SetActive(false);
        Destroy(f);
        f.H.Frame();
        Assert.Null(Save.save);
        stall.Shop.Buy();
        // The message must name both the shop type and the missing record, so that the log alone
        // tells which shop failed and why.
        Assert.Contains(f.H.Log.Errors, e => e.Message.Contains("buyMoto") && e.Message.Contains("Save.save"));
        Assert.False(stall.Shop.SceneObject.IsDestroyed);

        static void Destroy(ShopRig r) => r.H.Engine.Destroy(r.Progress.SceneObject);
    }
}
