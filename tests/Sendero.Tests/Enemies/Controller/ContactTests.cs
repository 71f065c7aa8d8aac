using Sendero.Game.Enemies;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Enemies.Controller;

/// <summary>Halting while a pin or the hero touches, and walking on at the end of any contact.</summary>
public sealed class ContactTests
{
    [Theory]
    [InlineData("Llave", "Enemigo choco con la llave")]
    [InlineData("Player", "Enemigo esta apuntando al Player")]
    public void APinOrTheHeroHaltsTheEnemyUntilItGoes(string tag, string line)
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f }.Load();
        Entity blocker = world.SpawnTriggerOnEnemy("Bloqueo", tag);

        world.Frames(3);
        float halted = world.X;
        world.Frames(20);

        Assert.Equal(halted, world.X, 4);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Animator.GetFlag("Walk"));
        Assert.True(world.Logged(line));
        // The way it walks is kept for later.
        Assert.True(world.Controller.Izquerda);
        Assert.False(world.Controller.Derecha);

        // Pulled out (or gone): the contact ends and the enemy walks on at the level's speed.
        blocker.Destroy();
        world.Frames(2);
        Assert.Equal(2f, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
        world.Frames(30);
        Assert.Equal(halted - 1f, world.X, 1);
    }

    [Theory]
    [InlineData("Ground")]
    [InlineData("Agua")]
    [InlineData("Enemy")]
    public void OtherContactsDoNotHalt(string tag)
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f }.Load();
        world.SpawnTriggerOnEnemy("Zona", tag);
        float start = world.X;

        world.Frames(30);

        Assert.Equal(2f, world.Controller.Velocidad);
        Assert.Equal(start - 1f, world.X, 2);
    }

    [Fact]
    public void AnyContactEndBringsBackTheCreationTimeSpeed()
    {
        var world = new EnemyWorld { Derecha = true, Velocidad = 2f }.Load();
        Entity drop = world.SpawnTriggerOnEnemy("Gota", "Metaball_liquid");
        world.Frames(2);

        // A speed switch wrote a new speed; it lasts only until the next contact end.
        world.Controller.Velocidad = 5f;
        world.Frames(2);
        Assert.Equal(5f, world.Controller.Velocidad);

        drop.Destroy();
        world.Frames(2);
        Assert.Equal(2f, world.Controller.Velocidad);
    }

    [Fact]
    public void AContactEndResumesEvenWhileAPinTouchesUntilThePinsNextPersist()
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f }.Load();
        var spy = world.Enemy.AddComponent<SpeedAtContactEnd>();
        spy.Controller = world.Controller;
        world.SpawnTriggerOnEnemy("Llave", "Llave");
        Entity drop = world.SpawnTriggerOnEnemy("Gota", "Metaball_liquid");
        world.Frames(3);
        Assert.Equal(0f, world.Controller.Velocidad);

        drop.Destroy();
        world.Frames(2);

        Assert.Equal(2f, spy.SpeedSeen);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Animator.GetFlag("Walk"));
    }

    /// <summary>Reads the enemy's speed right after the enemy handled a contact end.</summary>
    private sealed class SpeedAtContactEnd : Sendero.Platform.Entities.Behaviour
    {
        public EnemyController Controller = null!;
        public float SpeedSeen = -1f;

        protected internal override void OnTriggerEnd(Collider other) => SpeedSeen = Controller.Velocidad;
    }
}
