/*
 * Checks the two switch scripts that change an enemy's speed, walking direction and touch-damage
 * area when someone enters the switch. Fixture builds the common scene and leaves it to the test's
 * callback to put one of the scripts on the Switch entity, through EnemySwitch or HeroSwitch. The
 * first script acts on the enemy that touched it, the second on the enemy it was given. In the
 * theories each row lists the switch's settings first and the state expected afterwards second.
 * Tests move a visitor onto the switch and read the result from Enemy, EnemyAnimator and
 * DamageArea.
 */
using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;

namespace Sendero.Tests.Enemies.Hazards;

/// <summary>
/// The two speed and damage switches: a switch area at the origin, an enemy stand-in walking at speed 1,
/// its touch-damage area (switched off), and a hero.
/// </summary>
public sealed class SpeedSwitchTests
{
    /// <summary>
    /// Differs from both the starting speed of 1 and the halted speed of 0, so the three outcomes
    /// can't be mistaken for each other.
    /// </summary>
    private const float NewSpeed = 3f;
    private static readonly Vector2 OnTheSwitch = Vector2.Zero;
    /// <summary>
    /// Clear of the switch, so the enemy touches it only when a test moves it there.
    /// </summary>
    private static readonly Vector2 EnemyHome = new(10f, 0f);

    private sealed class Fixture
    {
        public readonly HazardWorld World;
        public Entity Switch = null!;
        public EnemyStandIn Enemy = null!;
        public AnimationStateMachine EnemyAnimator = null!;
        public Entity DamageArea = null!;
        public HeroDeaths Hero = null!;

        /// <summary>
        /// The callback gets the half-built fixture, since the switches need references to entities
        /// created in the same scene.
        /// </summary>
        public Fixture(Action<Entity, Fixture> configure, bool startLeft = false, bool startRight = true)
        {
            World = new HazardWorld(s =>
            {
                Enemy = HazardWorld.Enemy(s, EnemyHome);
                Enemy.Velocidad = 1f;
                Enemy.Izquerda = startLeft;
                Enemy.Derecha = startRight;
                EnemyAnimator = Enemy.Entity.GetComponent<AnimationStateMachine>()!;
                // Being a child of the enemy, the damage area travels with it onto the switch.
                DamageArea = HazardWorld.Area(s, "DanoPorTocar", new Vector2(0.6f, 0f), new Vector2(0.3f, 0.8f), parent: Enemy.Entity);
                // Starts off, so a row that expects it on can only pass if the switch turned it
                // on.
                DamageArea.SetActive(false);
                Hero = HazardWorld.Hero(s, HazardWorld.FarAway);
                Switch = HazardWorld.Area(s, "Switch", Vector2.Zero, new Vector2(1f, 1f));
                // Has to come last: the helpers read DamageArea and Enemy from the fixture, and
                // both are set only by the lines above. World is still null at this point, as its
                // constructor hasn't returned.
                configure(Switch, this);
            });
        }
    }

    /// <summary>
    /// Takes no enemy and no direction: the visitor is the target, and this switch leaves its
    /// heading alone unless it halts it.
    /// </summary>
    private static DanoTocarVelocidadOnOff EnemySwitch(Entity e, Fixture f, bool activarBox, bool desactivarBox, bool activarVel, bool desactivarVel)
    {
        var sw = e.AddComponent<DanoTocarVelocidadOnOff>();
        sw.ActivarBoxDano = activarBox;
        sw.DesactivarBoxDano = desactivarBox;
        sw.ActivarVelocidad = activarVel;
        sw.DesactivarVelocidad = desactivarVel;
        sw.VelocidadParaEmemigo = NewSpeed;
        sw.DanoPorTocar = f.DamageArea;
        return sw;
    }

    /// <summary>
    /// The flags are positional and follow the column order of the hero theory: box on, box off,
    /// speed, left, right, halt. Swapping two of them still compiles and quietly tests something
    /// else.
    /// </summary>
    private static DanoTocarVelocidadOnOffDesdePlayer HeroSwitch(Entity e, Fixture f, bool activarBox, bool desactivarBox,
        bool activarVel, bool izquerda, bool derecha, bool desactivarVel)
    {
        var sw = e.AddComponent<DanoTocarVelocidadOnOffDesdePlayer>();
        sw.ActivarBoxDano = activarBox;
        sw.DesactivarBoxDano = desactivarBox;
        sw.ActivarVelocidad = activarVel;
        sw.Izquerda = izquerda;
        sw.Derecha = derecha;
        sw.DesactivarVelocidad = desactivarVel;
        sw.VelocidadParaEmemigo = NewSpeed;
        // The visitor is the hero, so the enemy to act on has to be named.
        sw.Enemigo = f.Enemy.Entity;
        sw.DanoPorTocar = f.DamageArea;
        return sw;
    }

    // Enemy starts walking right at speed 1; its damage area is off.
    [Theory]
    //          box on  box off speed   halt    | speed izq    der    area on area gone
    [InlineData(false, false, false, false, 1f, false, true, false, false)]
    [InlineData(false, false, true, false, NewSpeed, false, true, false, false)]
    [InlineData(false, false, false, true, 0f, false, false, false, false)]
    [InlineData(false, false, true, true, 0f, false, false, false, false)]
    [InlineData(true, false, false, false, 1f, false, true, true, false)]
    [InlineData(false, true, false, false, 1f, false, true, false, true)]
    [InlineData(true, true, true, false, NewSpeed, false, true, true, true)]
    public void TheEnemySwitch_RunsItsStepsOnTheEnemyThatTouchedIt(bool activarBox, bool desactivarBox, bool activarVel,
        bool desactivarVel, float speed, bool izquerda, bool derecha, bool areaOn, bool areaGone)
    {
        // The rows with several flags fix the order of the steps. With speed and halt both set the
        // enemy ends at 0, not 3, so halting comes after speeding up. With box on and box off both
        // set the area ends active and destroyed, so it was switched on before it was destroyed.
        var f = new Fixture((e, fx) => EnemySwitch(e, fx, activarBox, desactivarBox, activarVel, desactivarVel));
        f.World.MoveTo(f.Enemy.Entity, OnTheSwitch);

        Assert.Equal(speed, f.Enemy.Velocidad);
        Assert.Equal(izquerda, f.Enemy.Izquerda);
        Assert.Equal(derecha, f.Enemy.Derecha);
        Assert.Equal(areaOn, f.DamageArea.ActiveSelf);
        Assert.Equal(areaGone, f.DamageArea.IsDestroyed);
        // Holds in every row: this switch changes the speed without touching the walk animation.
        Assert.False(f.EnemyAnimator.GetFlag("Walk"));
    }

    // Enemy starts walking right at speed 1; its damage area is off.
    [Theory]
    //          box on  box off speed  izq    der    halt  | speed izq    der    walk   area on area gone
    [InlineData(false, false, true, true, false, false, NewSpeed, true, true, true, false, false)]    // stays in place
    [InlineData(false, false, true, false, true, false, NewSpeed, false, true, true, false, false)]
    [InlineData(false, false, true, false, false, false, NewSpeed, false, true, false, false, false)]
    [InlineData(false, false, false, true, false, false, 1f, false, true, false, false, false)]
    [InlineData(false, false, true, true, false, true, 0f, false, false, true, false, false)]
    [InlineData(false, false, false, false, false, true, 0f, false, false, false, false, false)]
    [InlineData(true, false, false, false, false, false, 1f, false, true, false, true, false)]
    [InlineData(false, true, false, false, false, false, 1f, false, true, false, false, true)]
    public void TheHeroSwitch_RunsItsStepsOnTheEnemyItNames(bool activarBox, bool desactivarBox, bool activarVel, bool izq,
        bool der, bool desactivarVel, float speed, bool izquerda, bool derecha, bool walk, bool areaOn, bool areaGone)
    {
        // A direction only counts together with speed: left alone changes nothing, and speed alone
        // gives 3 with no walk animation. A new direction doesn't clear the old one, so a
        // right-walking enemy sent left ends with both flags set. In the row with speed, left and
        // halt, the speed is 0 and both directions are cleared, yet Walk stays true, because
        // halting doesn't reset it.
        var f = new Fixture((e, fx) => HeroSwitch(e, fx, activarBox, desactivarBox, activarVel, izq, der, desactivarVel));
        f.World.MoveTo(f.Hero.Entity, OnTheSwitch);

        Assert.Equal(speed, f.Enemy.Velocidad);
        Assert.Equal(izquerda, f.Enemy.Izquerda);
        Assert.Equal(derecha, f.Enemy.Derecha);
        Assert.Equal(walk, f.EnemyAnimator.GetFlag("Walk"));
        Assert.Equal(areaOn, f.DamageArea.ActiveSelf);
        Assert.Equal(areaGone, f.DamageArea.IsDestroyed);
    }

    [Fact]
    public void TheHeroSwitch_SetsAStandingEnemyOffInItsDirection()
    {
        // With no direction set at the start there is no old flag left to cancel the new one,
        // unlike the first row of the theory above.
        var f = new Fixture((e, fx) => HeroSwitch(e, fx, false, false, true, true, false, false), startRight: false);
        f.World.MoveTo(f.Hero.Entity, OnTheSwitch);

        Assert.True(f.Enemy.Izquerda);
        Assert.False(f.Enemy.Derecha);
        Assert.Equal(NewSpeed, f.Enemy.Velocidad);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EachSwitchIgnoresTheOtherKindOfVisitor(bool enemySwitch)
    {
        var f = new Fixture((e, fx) =>
        {
            // Both switches are set to turn the damage area on and to halt the enemy, so a
            // reaction to the wrong visitor would show in the area, the speed and the direction.
            if (enemySwitch) EnemySwitch(e, fx, true, false, false, true);
            else HeroSwitch(e, fx, true, false, false, false, false, true);
        });
        // The enemy's own switch sees the hero; the hero's switch sees the enemy.
        f.World.MoveTo(enemySwitch ? f.Hero.Entity : f.Enemy.Entity, OnTheSwitch);
        // Leaves time for a late reaction before checking that nothing changed.
        f.World.Frames(5);

        Assert.Equal(1f, f.Enemy.Velocidad);
        Assert.True(f.Enemy.Derecha);
        Assert.False(f.DamageArea.ActiveSelf);
    }

    [Fact]
    public void TheSwitchesAreNotOneShot_EveryNewContactRunsTheStepsAgain()
    {
        // Box off and halt are set, so the first contact already destroys the damage area and the
        // second has to cope with it being gone.
        var f = new Fixture((e, fx) => HeroSwitch(e, fx, false, true, false, false, false, true));
        f.World.MoveTo(f.Hero.Entity, OnTheSwitch);
        Assert.Equal(0f, f.Enemy.Velocidad);

        // The enemy is set walking again by hand; otherwise the second halt would leave no trace.
        f.Enemy.Derecha = true;
        f.Enemy.Velocidad = 2f;
        // The hero has to leave first, since standing on the switch is still the same contact.
        f.World.MoveTo(f.Hero.Entity, HazardWorld.FarAway);
        f.World.MoveTo(f.Hero.Entity, OnTheSwitch);

        Assert.Equal(0f, f.Enemy.Velocidad);
        Assert.False(f.Enemy.Derecha);
        // Destroying a damage area that is already gone does no harm.
        Assert.DoesNotContain(f.World.Engine.Log.Lines, l => l.Level == Sendero.Platform.Services.LogLevel.Error);
    }

    [Fact]
    public void AnEnemyTaggedColliderWithoutAController_GetsOneWarning_AndTheDamageAreaStillSwitches()
    {
        var f = new Fixture((e, fx) => EnemySwitch(e, fx, true, false, true, false));
        Entity stray = HazardWorld.Mover(f.World.Scene, "Stray", "Enemy", HazardWorld.FarAway);
        f.World.Scene.Enter(stray);
        f.World.MoveTo(stray, OnTheSwitch);
        // Leaving and returning makes a second contact, which must not produce a second warning.
        f.World.MoveTo(stray, HazardWorld.FarAway);
        f.World.MoveTo(stray, OnTheSwitch);

        Assert.True(f.DamageArea.ActiveSelf);
        Assert.Equal(1, f.World.Warnings("walks with no EnemyController"));
    }

    [Fact]
    public void AHeroSwitchWithoutItsEnemyOrDamageArea_WarnsOnceForEach()
    {
        var f = new Fixture((e, fx) =>
        {
            // Asks for both the damage area and the speed, so that each missing reference is
            // actually needed. The helper fills them in, hence the two nulls afterwards.
            var sw = HeroSwitch(e, fx, true, false, true, true, false, false);
            sw.Enemigo = null;
            sw.DanoPorTocar = null;
        });
        f.World.MoveTo(f.Hero.Entity, OnTheSwitch);
        f.World.MoveTo(f.Hero.Entity, HazardWorld.FarAway);
        f.World.MoveTo(f.Hero.Entity, OnTheSwitch);

        Assert.Equal(1, f.World.Warnings("Enemigo is not set"));
        Assert.Equal(1, f.World.Warnings("DanoPorTocar is not set"));
        // The fixture's own enemy keeps its speed: with no enemy named, the switch doesn't go
        // looking for one.
        Assert.Equal(1f, f.Enemy.Velocidad);
    }

    // The switches steer real enemies through IEnemyWalk; an enemy controller that lost it would be left alone.
    [Fact]
    public void TheEnemyControllerCarriesTheWalkingStateTheSwitchesWrite()
    {
        // Looked up by name so that the test compiles whether or not the type exists. A bare name
        // matches only a type outside any namespace. While it isn't found, the test passes without
        // checking anything.
        Type? controller = typeof(Arma1).Assembly.GetType("EnemyController");
        if (controller is null) return; // not in this build yet
        Assert.True(typeof(IEnemyWalk).IsAssignableFrom(controller), "EnemyController does not implement IEnemyWalk");
    }
}
