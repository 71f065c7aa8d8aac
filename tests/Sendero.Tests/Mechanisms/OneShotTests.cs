/*
 * Checks that a trigger area acts on its target for the right visitor and is then spent, and that
 * a sound entity destroys itself when its lifetime is over. OnPath builds a scene with the area at
 * the origin, its target and a visitor kept away, and leaves them in the fields. The area tests
 * then move the visitor in and out and read the target and the area's box, whose being off marks
 * the area as spent.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Mechanisms;

/// <summary>The areas on the hero's path that switch something on, off or away once, and sound entities that expire.</summary>
public sealed class OneShotTests
{
    /// <summary>
    /// OnPath fills these three while the scene is built; a second call within one test replaces
    /// them.
    /// </summary>
    private Entity _visitor = null!;
    private Entity _target = null!;
    private BoxCollider _areaBox = null!;

    private SceneryWorld OnPath<T>(string visitorTag, Action<T> set) where T : Behaviour, new() =>
        new(s =>
        {
            Entity area = SceneryWorld.Area(s, "Area", Vector2.Zero, new Vector2(1f, 2f));
            _areaBox = area.GetComponent<BoxCollider>()!;
            // The target must exist before set runs, because the tests' lambdas read _target at
            // that moment.
            _target = s.CreateEntity("Objeto");
            set(area.AddComponent<T>());
            _visitor = SceneryWorld.Figure(s, "Visitante", visitorTag, SceneryWorld.Away);
        });

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void AnActivatingAreaSwitchesItsTargetOnOnce(string visitorTag, bool switchesOn)
    {
        SceneryWorld world = OnPath<ActivarObjeto>(visitorTag, a => a.ObjetoParaActivar = _target);
        // The scene holds the target on; it is off from the first frame.
        Assert.False(_target.ActiveSelf);

        world.Move(_visitor, Vector2.Zero);
        // A "Player" turns the target on and the box off; an "Enemy" changes neither, so the area
        // is not used up.
        Assert.Equal(switchesOn, _target.ActiveSelf);
        Assert.Equal(!switchesOn, _areaBox.Enabled);

        // A second visit to a spent area does nothing.
        _target.SetActive(false);
        // Leaving first makes the return a new entry rather than the same contact going on.
        world.Move(_visitor, SceneryWorld.Away);
        world.Move(_visitor, Vector2.Zero);
        Assert.False(_target.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeactivatingAreaSwitchesItsTargetOffOrDestroysIt(bool destruir)
    {
        SceneryWorld world = OnPath<DesactivarObjeto>("Player", a =>
        {
            a.ObjetoParaDesactivarDestruir = _target;
            a.Destruir = destruir;
        });
        Assert.True(_target.ActiveSelf);

        world.Move(_visitor, Vector2.Zero);

        Assert.Equal(destruir, _target.IsDestroyed);
        // The search covers inactive entities too, so a target that was only switched off is still
        // found and null means destroyed.
        Assert.Equal(destruir, world.Engine.ActiveScene.FindIncludingInactive("Objeto") is null);
        if (!destruir) Assert.False(_target.ActiveSelf);
        Assert.False(_areaBox.Enabled);
    }

    [Fact]
    public void ADeactivatingAreaActsOnce()
    {
        SceneryWorld world = OnPath<DesactivarObjeto>("Player", a => a.ObjetoParaDesactivarDestruir = _target);
        world.Move(_visitor, Vector2.Zero);

        _target.SetActive(true);
        world.Move(_visitor, SceneryWorld.Away);
        world.Move(_visitor, Vector2.Zero);

        Assert.True(_target.ActiveSelf);
    }

    [Fact]
    public void AnAreaWithNoTargetWarnsOnceAndIsSpentAllTheSame()
    {
        SceneryWorld activating = OnPath<ActivarObjeto>("Player", _ => { });
        activating.Move(_visitor, Vector2.Zero);
        Assert.Equal(1, activating.Warnings("ObjetoParaActivar is not set"));
        Assert.False(_areaBox.Enabled);

        // The first world's checks must come before this call, which points _areaBox at the new
        // world's area.
        SceneryWorld deactivating = OnPath<DesactivarObjeto>("Player", _ => { });
        deactivating.Move(_visitor, Vector2.Zero);
        Assert.Equal(1, deactivating.Warnings("ObjetoParaDesactivarDestruir is not set"));
        Assert.False(_areaBox.Enabled);
    }

    [Theory]
    [InlineData(0.5f, 0.0)]   // in the scene from the start
    [InlineData(0.5f, 1.0)]   // switched on later: its life starts then
    [InlineData(0f, 0.0)]     // gone at the end of its first frame
    public void ASoundEntityIsGoneItsLifetimeAfterItsFirstFrame(float tiempoDeVida, double switchedOnAt)
    {
        Entity sound = null!;
        var world = new SceneryWorld(s =>
        {
            sound = s.CreateEntity("Sonido");
            sound.AddComponent<SonidosScript>().TiempoDeVida = tiempoDeVida;
            if (switchedOnAt > 0) sound.SetActive(false);
        });
        world.RunUntil(switchedOnAt);
        sound.SetActive(true);
        double born = world.Engine.Time.Now;
        // With a lifetime of 0 the next RunUntil aims at a time already past, so this frame is the
        // one that ends the entity. With 0.5 it is still there at 0.45 s and gone by 0.55 s.
        world.Frames(1);

        world.RunUntil(born + tiempoDeVida - 0.05);
        Assert.Equal(tiempoDeVida == 0f, sound.IsDestroyed);
        world.RunUntil(born + tiempoDeVida + 0.05);
        Assert.True(sound.IsDestroyed);
    }
}
