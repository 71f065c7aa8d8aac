/*
 * Checks that a water drop entering a tagged area starts a rise animation, plays a sound for a set
 * time and closes the area to later drops. Most tests use the Fixture, where the drops meet the
 * area through the physics and the state machine sits on the area's parent. The last two build
 * their own scenes and call the area's operation by name, so they need no drops. Results are read
 * from the pending "Sube" trigger, the sound's state, the box's enabled flag and the log.
 */
using System.Numerics;
using Sendero.Game.Liquids.Reactions;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Services;
using Sendero.Tests.Enemies.Hazards;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>
/// Drops carrying the rising-water starter, and an "AnimaAgua" area under a parent that holds the rise
/// animation. The area's sound pauses <see cref="SoundTime"/> seconds after the rise starts.
/// </summary>
public sealed class RisingWaterTests
{
    private const float SoundTime = 1.5f;
    /// <summary>
    /// LogCount compares whole lines for equality, so this must match the logged text letter for
    /// letter, spelling included.
    /// </summary>
    private const string StartedLine = "Inica animacion de agua";
    private static readonly Vector2 OnTheArea = new(0f, 5f);

    private sealed class Fixture
    {
        public readonly ReactionWorld World;
        public readonly List<Entity> Drops = new();
        public Entity Area = null!;
        public AnimationStateMachine Rise = null!;
        public SoundSource Sound = null!;
        public BoxCollider Box = null!;

        public Fixture(int drops = 3, bool lava = false)
        {
            World = new ReactionWorld(s =>
            {
                Entity pool = s.CreateEntity("Pool");
                Rise = pool.AddComponent<AnimationStateMachine>();
                // The area is placed under the pool and has no state machine of its own, so the
                // rise has to be found on the parent.
                Area = HazardWorld.Area(s, "RisingWater", OnTheArea, new Vector2(2f, 1f), "AnimaAgua", pool);
                Box = Area.GetComponent<BoxCollider>()!;
                Sound = ReactionWorld.Sound(Area);
                Area.AddComponent<IniciadorDeAnimacionAgua>().TiempoParaDetenerSonidoDeAgua = SoundTime;
                for (int i = 0; i < drops; i++)
                {
                    // Drops start one unit apart with a radius of 0.1, so they touch neither each
                    // other nor the area before a test moves them.
                    Entity drop = ReactionWorld.Drop(s, HazardWorld.FarAway + new Vector2(i, 0f), "Drop" + i, held: true);
                    drop.AddComponent<AguaIniciadorDeAnimacionAgua>().EsLava = lava;
                    Drops.Add(drop);
                }
            });
        }

        /// <summary>
        /// The machine is given no controller, and the trigger stays pending until a test resets
        /// it, so a start can still be seen several frames later.
        /// </summary>
        public bool Started => Rise.IsTriggerPending("Sube");
    }

    [Fact]
    public void ALavaDrop_StartsNothing()
    {
        var f = new Fixture(drops: 1, lava: true);
        f.World.MoveTo(f.Drops[0], OnTheArea);
        f.World.RunFor(0.5f);

        Assert.False(f.Started);
        Assert.True(f.Box.Enabled);
        Assert.False(f.Sound.IsPlaying);
        Assert.Equal(0, f.World.LogCount(StartedLine));
    }

    [Fact]
    public void TheFirstWaterDrop_StartsTheRise_AndLaterDropsChangeNothing()
    {
        var f = new Fixture();
        f.World.MoveTo(f.Drops[0], OnTheArea);

        Assert.True(f.Started);
        Assert.True(f.Sound.IsPlaying);
        // The disabled box is what keeps later drops from making contact with the area.
        Assert.False(f.Box.Enabled);
        Assert.Equal(1, f.World.LogCount(StartedLine));

        // Clearing the trigger makes a second start visible: if a later drop started the rise
        // again, Started would turn true once more.
        f.Rise.ResetTrigger("Sube");
        f.World.RunFor(0.5f);
        f.World.MoveTo(f.Drops[1], OnTheArea + new Vector2(0.3f, 0f));
        f.World.MoveTo(f.Drops[2], OnTheArea - new Vector2(0.3f, 0f));
        f.World.RunFor(0.5f);

        Assert.False(f.Started);
        Assert.Equal(1, f.World.LogCount(StartedLine));
        Assert.Equal(0, f.World.Count(LogLevel.Error));
    }

    [Fact]
    public void DropsArrivingInTheSameStep_StartTheRiseOnce()
    {
        var f = new Fixture();
        // Positions are set directly because MoveTo runs a frame for each drop. The three land at
        // x offsets -0.3, 0 and 0.3, all inside the two-unit-wide area, before any frame runs, so
        // disabling the box after the first contact may not be enough on its own.
        for (int i = 0; i < f.Drops.Count; i++) f.Drops[i].Position = OnTheArea + new Vector2(0.3f * (i - 1), 0f);
        f.World.Frames(3);

        Assert.True(f.Started);
        Assert.Equal(1, f.World.LogCount(StartedLine));
    }

    [Fact]
    public void TheSound_IsPausedAfterItsTime_NotStopped()
    {
        var f = new Fixture(drops: 1);
        f.World.MoveTo(f.Drops[0], OnTheArea);
        // Reads the sound on both sides of its limit: about 1.4 s after the start it still plays,
        // and about 1.6 s after it is paused.
        f.World.RunFor(SoundTime - 0.1f);
        Assert.True(f.Sound.IsPlaying);

        f.World.RunFor(0.2f);
        Assert.False(f.Sound.IsPlaying);
        Assert.True(f.Sound.IsPaused);
    }

    [Fact]
    public void ATimeScaleOfZero_HoldsTheSoundOn()
    {
        var f = new Fixture(drops: 1);
        f.World.MoveTo(f.Drops[0], OnTheArea);
        f.World.Engine.Time.TimeScale = 0f;
        // Three times the sound's time in frames, 4.5 s, would pause it if the wait ran on
        // unscaled time.
        f.World.RunFor(SoundTime * 3);
        Assert.False(f.Sound.IsPaused);

        f.World.Engine.Time.TimeScale = 1f;
        f.World.RunFor(SoundTime + 0.1f);
        Assert.True(f.Sound.IsPaused);
    }

    [Fact]
    public void TheRise_IsTheNearestStateMachine_OwnEntityBeforeItsParent()
    {
        AnimationStateMachine own = null!;
        AnimationStateMachine parent = null!;
        var world = new ReactionWorld(s =>
        {
            Entity pool = s.CreateEntity("Pool");
            parent = pool.AddComponent<AnimationStateMachine>();
            Entity area = HazardWorld.Area(s, "RisingWater", Vector2.Zero, Vector2.One, "AnimaAgua", pool);
            own = area.AddComponent<AnimationStateMachine>();
            ReactionWorld.Sound(area);
            area.AddComponent<IniciadorDeAnimacionAgua>();
        });
        // Calling the operation by name skips the contact, so the test depends only on which state
        // machine the area picks.
        world.Engine.ActiveScene.Find("RisingWater")!.SendMessage("InicaSubeAgua");

        Assert.True(own.IsTriggerPending("Sube"));
        Assert.False(parent.IsTriggerPending("Sube"));
    }

    /// <summary>
    /// The type names do double duty: they choose which component to leave out and complete the
    /// expected warning text, "no " followed by the name.
    /// </summary>
    public static TheoryData<string> Parts => new() { nameof(AnimationStateMachine), nameof(SoundSource), nameof(BoxCollider) };

    [Theory]
    [MemberData(nameof(Parts))]
    public void AnAreaMissingAPart_WarnsOnce_AndDoesTheRest(string missing)
    {
        AnimationStateMachine? rise = null;
        SoundSource? sound = null;
        BoxCollider? box = null;
        var world = new ReactionWorld(s =>
        {
            Entity area = s.CreateEntity("RisingWater");
            area.Tag = "AnimaAgua";
            // Only the named part is left out; the variables of the other two are filled and
            // checked at the end, while the missing one stays null.
            if (missing != nameof(AnimationStateMachine)) rise = area.AddComponent<AnimationStateMachine>();
            if (missing != nameof(SoundSource)) sound = ReactionWorld.Sound(area);
            if (missing != nameof(BoxCollider)) box = area.AddComponent<BoxCollider>();
            area.AddComponent<IniciadorDeAnimacionAgua>().TiempoParaDetenerSonidoDeAgua = 0.2f;
        });
        Entity area = world.Engine.ActiveScene.Find("RisingWater")!;
        // Three calls show that the warning is not repeated. Each is followed by 0.5 s, longer
        // than the 0.2 s sound time, so the pause is over before the next call.
        for (int i = 0; i < 3; i++)
        {
            area.SendMessage("InicaSubeAgua");
            world.RunFor(0.5f);
        }

        // (A state machine with no controller adds a warning of its own.)
        Assert.Equal(1, world.Count(LogLevel.Warning, "IniciadorDeAnimacionAgua"));
        // The count before this takes in any warning naming the component; this one wants the
        // exact part. Both being one means that no other part was reported.
        Assert.Equal(1, world.Count(LogLevel.Warning, $"IniciadorDeAnimacionAgua on 'RisingWater': no {missing}"));
        Assert.Equal(0, world.Count(LogLevel.Error));
        // One line per call, even with the box already disabled: the operation itself does not
        // refuse to run again.
        Assert.Equal(3, world.LogCount(StartedLine));
        if (rise is not null) Assert.True(rise.IsTriggerPending("Sube"));
        if (sound is not null) Assert.True(sound.IsPaused);
        if (box is not null) Assert.False(box.Enabled);
    }
}
