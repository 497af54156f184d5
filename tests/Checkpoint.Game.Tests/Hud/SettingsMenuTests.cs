/*
 * Checks the settings menu and its vibration switch on a small hand-built object tree. Rig builds
 * the tree around recording services and plays one frame, so a test starts with the stored toggles
 * read and the pictures set. The tests then call the click methods and read the outcome from the
 * store, the image sprites and sizes, the recorded haptic calls and the panel's rotation. A second
 * Rig on the same store plays the part of a new run.
 */
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Tests.Hud;

public class SettingsMenuTests
{
    /// <summary>
    /// A turn of -90 degrees about Z. It is normalized because 0.707 squared twice gives 0.9997 and
    /// not 1. The rig starts the panel here, and the tests measure every angle of the turn against
    /// it or against the open rotation, Quaternion.Identity.
    /// </summary>
    private static readonly Quaternion Shut = Quaternion.Normalize(new Quaternion(0f, 0f, -0.707f, 0.707f));

    /// <summary>Picture sizes of the four toggle pictures, so that a swap shows in the image's size.</summary>
    private sealed class TogglePictures : IPictureInfo
    {
        public bool TryGetSize(string picture, out Vector2 size)
        {
            // The match is case-sensitive: "vibroOn" gives 80 by 80, while "vibroOff" and
            // "soundOff" give 60 by 40.
            size = picture.EndsWith("On", StringComparison.Ordinal) ? new Vector2(80, 80) : new Vector2(60, 40);
            return true;
        }
    }

    private sealed class Rig
    {
        public Rig(IKeyValueStore? store = null)
        {
            Store = store ?? new MemoryKeyValueStore();
            var services = new ServiceRegistry();
            // Haptics is filled by its property initializer, which runs before this constructor
            // body, so the recorder already exists here.
            services.Register<IHaptics>(Haptics);
            services.Register<IPictureInfo>(new TogglePictures());
            Host = new HeadlessHost(seed: 1, store: Store, services: services);
            var root = new SceneObject("Menu");
            Panel = root.CreateChild("Panel").AddComponent<UiRect>();
            // Set before the tree joins the engine, so the menu meets the panel already shut.
            Panel.Transform.LocalRotation = Shut;
            VibroImage = root.CreateChild("Vibro").AddComponent<Image>();
            // Children are reached by creation order: Panel is 0, Vibro 1 and Sound 2. A child
            // created in between would put these rects on the wrong objects.
            root.Transform.GetChild(1).Object.AddComponent<UiRect>();
            SoundImage = root.CreateChild("Sound").AddComponent<Image>();
            root.Transform.GetChild(2).Object.AddComponent<UiRect>();
            Vibro = root.AddComponent<Vibration>();
            // The fields are filled in the initializer, so they are set before the component is
            // attached.
            Menu = root.AddComponent(new SettingsMenu
            {
                openMenuBG = Panel,
                vibroOnSprite = "vibroOn",
                vibroOffSprite = "vibroOff",
                soundOnSprite = "soundOn",
                soundOffSprite = "soundOff",
                vibroImage = VibroImage,
                soundImage = SoundImage,
            }) as SettingsMenu ?? throw new InvalidOperationException();
            // The tree joins the engine only when complete, and the frame after it lets the
            // components start before a test looks at them.
            Host.Engine.Add(root);
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public IKeyValueStore Store { get; }
        public RecordingHaptics Haptics { get; } = new();
        public UiRect Panel { get; }
        public Image VibroImage { get; }
        public Image SoundImage { get; }
        public Vibration Vibro { get; }
        public SettingsMenu Menu { get; }
    }

    /// <summary>
    /// A null means the key is not stored at all, and that reads as on. Among the stored values
    /// here only 1 reads as on: a vibration value of 2 gives off, shows "vibroOff" and is written
    /// back as 0, and a sound value of -1 likewise ends as 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(1, 1, true, true)]
    [InlineData(0, 1, false, true)]
    [InlineData(2, 0, false, false)]
    [InlineData(1, -1, true, false)]
    public void Stored_toggles_are_read_at_creation_and_written_back_as_one_or_zero(int? storedVibro, int? storedSound, bool vibroOn, bool soundOn)
    {
        var store = new MemoryKeyValueStore();
        if (storedVibro is int v) store.SetInt("vibroOn", v);
        if (storedSound is int s) store.SetInt("soundOn", s);

        var rig = new Rig(store);

        Assert.Equal(vibroOn, rig.Vibro.VibroOn);
        Assert.Equal(soundOn, rig.Menu.GetSound());
        Assert.Equal(vibroOn ? "vibroOn" : "vibroOff", rig.VibroImage.sprite);
        Assert.Equal(soundOn ? "soundOn" : "soundOff", rig.SoundImage.sprite);
        Assert.Equal(vibroOn ? new Vector2(80, 80) : new Vector2(60, 40), rig.VibroImage.Rect!.Size);
        // The fallback of -9 is neither 1 nor 0, so a key that was not written back cannot pass.
        Assert.Equal(vibroOn ? 1 : 0, store.GetInt("vibroOn", -9));
        Assert.Equal(soundOn ? 1 : 0, store.GetInt("soundOn", -9));
    }

    [Fact]
    public void Toggles_change_picture_and_store_and_survive_a_new_run()
    {
        var rig = new Rig();
        // On an empty store both toggles start on, so one click each switches them off.
        rig.Menu.VibroClick();
        rig.Menu.SoundClick();

        Assert.False(rig.Vibro.VibroOn);
        Assert.Equal("vibroOff", rig.VibroImage.sprite);
        Assert.Equal(new Vector2(60, 40), rig.SoundImage.Rect!.Size);
        Assert.Equal(0, rig.Store.GetInt("vibroOn"));
        Assert.Equal(0, rig.Store.GetInt("soundOn"));

        var again = new Rig(rig.Store);
        Assert.False(again.Vibro.VibroOn);
        Assert.False(again.Menu.GetSound());
        Assert.Equal("soundOff", again.SoundImage.sprite);
    }

    [Fact]
    public void Haptics_are_silent_while_vibration_is_off_and_switching_it_on_confirms_once()
    {
        var rig = new Rig();
        rig.Vibro.Light();
        rig.Vibro.Success();
        rig.Vibro.Failure();
        rig.Vibro.Selection();
        // Selection arrives as a 30 vibration, while the other three are recorded under their own
        // names.
        Assert.Equal(["light", "success", "failure", "vibrate:30"], rig.Haptics.Calls);

        // Cleared so that the empty check below covers just the calls made from the switch-off
        // onward, the switch-off click included.
        rig.Haptics.Calls.Clear();
        rig.Menu.VibroClick();
        rig.Vibro.Light();
        rig.Vibro.Success();
        rig.Vibro.Failure();
        rig.Vibro.Selection();
        rig.Menu.SoundClick();
        // With vibration on, a menu click gives a pulse of its own, so this click shows that the
        // menu obeys the switch too.
        rig.Menu.MenuClick();
        Assert.Empty(rig.Haptics.Calls);

        rig.Menu.VibroClick();
        Assert.Equal(["vibrate:30"], rig.Haptics.Calls);
    }

    [Fact]
    public void Haptics_without_a_device_do_nothing()
    {
        // No haptics service is registered on this host. The test has no asserts: it passes when
        // none of the calls throws.
        var host = new HeadlessHost(seed: 1);
        var vibro = host.Engine.CreateObject("v").AddComponent<Vibration>();
        vibro.VibroOn = true;
        vibro.Light();
        vibro.Selection();
        // This component is attached to no object and so has no engine to look for a device in.
        new Vibration { VibroOn = true }.Success();
    }

    [Fact]
    public void The_panel_turns_open_from_its_scene_rotation_easing_out_over_one_second()
    {
        var rig = new Rig();
        Assert.False(rig.Menu.openMenu);

        rig.Menu.MenuClick();
        Assert.Equal(["vibrate:30"], rig.Haptics.Calls);
        rig.Host.Step(0.25);
        float quarter = MathUtil.Angle(rig.Panel.Transform.LocalRotation, Shut);
        rig.Host.Step(0.25);
        float half = MathUtil.Angle(rig.Panel.Transform.LocalRotation, Shut);
        // easing out: most of the turn is made in the first quarter second
        Assert.InRange(quarter, 60f, 90f);
        Assert.InRange(half, quarter, 90f);
        Assert.True(rig.Menu.menuMove);

        // Brings the total to 1.05 seconds, just past the one-second turn.
        rig.Host.Step(0.55);
        Assert.True(MathUtil.Angle(rig.Panel.Transform.LocalRotation, Quaternion.Identity) < 0.01f);
        // The moving flag is checked one frame after the panel has arrived.
        rig.Host.Frame();
        Assert.False(rig.Menu.menuMove);
    }

    [Fact]
    public void A_second_click_during_a_turn_starts_from_where_the_panel_is_and_ends_shut()
    {
        var rig = new Rig();
        rig.Menu.MenuClick();
        rig.Host.Step(0.1);
        var midway = rig.Panel.Transform.LocalRotation;
        // Keeps clear of both ends, so the next click really interrupts a turn under way.
        Assert.InRange(MathUtil.Angle(midway, Quaternion.Identity), 5f, 85f);

        rig.Menu.MenuClick();
        Assert.False(rig.Menu.openMenu);
        rig.Host.Frame();
        // the first frame of the new turn moves only a little from the midway rotation
        Assert.InRange(MathUtil.Angle(rig.Panel.Transform.LocalRotation, midway), 0f, 5f);
        rig.Host.Step(1.05);
        Assert.True(MathUtil.Angle(rig.Panel.Transform.LocalRotation, Shut) < 0.01f);
        Assert.False(rig.Menu.menuMove);
    }
}
