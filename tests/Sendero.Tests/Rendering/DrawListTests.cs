/*
 * Checks the order in which sprites are drawn, when that order is recomputed, and which sprites
 * are in the list. Scenes are built with AddSprite inside RenderFixture.Run, and Names then reads
 * the engine's sorted list as entity names. Several tests read it straight after a change with no
 * frame in between, so the list has to bring itself up to date when read.
 */
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// Creation order breaks ties between equal layer and order, so the sequence of calls to this
    /// helper is part of what a test sets up.
    /// </summary>
    private static Sprite AddSprite(Scene s, string name, string layer, int order)
    {
        Sprite sprite = s.CreateEntity(name).AddComponent<Sprite>();
        sprite.SortingLayer = layer;
        sprite.Order = order;
        return sprite;
    }

    private static string[] Names(Engine e) => e.Rendering.SortedSprites.Select(s => s.Entity.Name).ToArray();

    [Fact]
    public void SortsByLayerThenOrderThenCreation()
    {
        Engine engine = RenderFixture.Run(s =>
        {
            // The layer outranks the order: "fx" comes last despite -5 and "hill" first despite
            // 10. "hero" and "bush" tie at 2, so the earlier one leads.
            AddSprite(s, "fx", "Effects", -5);
            AddSprite(s, "hero", "Default", 2);
            AddSprite(s, "rock", "Default", 0);
            AddSprite(s, "bush", "Default", 2);
            AddSprite(s, "hill", "Background", 10);
            AddSprite(s, "water", "Liquid", 0);
        });
        Assert.Equal(new[] { "hill", "rock", "hero", "bush", "water", "fx" }, Names(engine));
    }

    [Fact]
    public void ResortsOnlyAfterAChange()
    {
        Sprite? a = null, b = null;
        Engine engine = RenderFixture.Run(s =>
        {
            a = AddSprite(s, "a", "Default", 0);
            b = AddSprite(s, "b", "Default", 1);
        });
        // Taken as a baseline after the fixture's first frame, so the assertions below count only
        // sorts caused by later changes.
        int sorts = engine.Rendering.DrawListSortCount;
        for (int i = 0; i < 5; i++) engine.RunFrame(1 / 60f);
        a!.Color = Sendero.Platform.Mathematics.Rgba.Black; // not a sorting change
        a.Order = 0;                                          // same value
        engine.RunFrame(1 / 60f);
        Assert.Equal(sorts, engine.Rendering.DrawListSortCount);

        // A real change of order costs one sort, and the frame that follows must not add another.
        a.Order = 5;
        engine.RunFrame(1 / 60f);
        Assert.Equal(sorts + 1, engine.Rendering.DrawListSortCount);
        Assert.Equal(new[] { "b", "a" }, Names(engine));

        // The layer now decides: "b" follows "a" although its order 1 is below 5.
        b!.SortingLayer = "Foreground";
        Assert.Equal(new[] { "a", "b" }, Names(engine));
    }

    [Fact]
    public void SpritesLeaveWhenNotLiveAndComeBackInCreationPlace()
    {
        Entity? first = null;
        Sprite? second = null;
        Engine engine = RenderFixture.Run(s =>
        {
            first = AddSprite(s, "first", "Default", 0).Entity;
            second = AddSprite(s, "second", "Default", 0);
            AddSprite(s, "third", "Default", 0);
        });
        // Two separate ways to stop being live: the whole entity is made inactive, or just the
        // sprite component is disabled.
        first!.SetActive(false);
        second!.Enabled = false;
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "third" }, Names(engine));

        // Both rejoin after "third" has been in the list alone, so the tie must be broken by
        // creation and not by the time of joining.
        first.SetActive(true);
        second.Enabled = true;
        Assert.Equal(new[] { "first", "second", "third" }, Names(engine));

        first.Destroy();
        engine.RunFrame(1 / 60f);
        Assert.Equal(new[] { "second", "third" }, Names(engine));
    }

    [Fact]
    public void SpritesJoiningLaterSortAfterEarlierOnesOfTheSameOrder()
    {
        Scene? scene = null;
        Engine engine = RenderFixture.Run(s =>
        {
            scene = s;
            AddSprite(s, "old", "Default", 0);
        });
        Entity late = scene!.CreateEntity("late");
        late.AddComponent<Sprite>();
        // The scene is already running, so the entity is handed to Enter once its component is in
        // place.
        scene.Enter(late);
        Entity behind = scene.CreateEntity("behind");
        behind.AddComponent<Sprite>().Order = -1;
        scene.Enter(behind);
        Assert.Equal(new[] { "behind", "old", "late" }, Names(engine));
    }

    [Fact]
    public void UnknownLayerDrawsInDefaultAndIsReportedOnce()
    {
        Engine engine = RenderFixture.Run(s =>
        {
            AddSprite(s, "front", "Foreground", 0);
            AddSprite(s, "typo1", "Foregroud", 1);
            AddSprite(s, "typo2", "Foregroud", 0);
            AddSprite(s, "back", "Background", 0);
        });
        // The misspelt layer ranks as Default, between Background and Foreground, and order still
        // applies within it: 0 before 1. Two sprites share the bad name, yet one log line is
        // expected.
        Assert.Equal(new[] { "back", "typo2", "typo1", "front" }, Names(engine));
        Assert.Single(engine.Log.Lines, l => l.Text.Contains("\"Foregroud\""));
    }

    [Fact]
    public void ALoadedTableReordersTheLayers()
    {
        Engine engine = RenderFixture.Run(s =>
        {
            AddSprite(s, "b", "Background", 0);
            AddSprite(s, "f", "Foreground", 0);
        });
        // Replacing the table must invalidate an order already computed from the old one; the
        // sprites themselves do not change.
        engine.Rendering.SortingLayers = new SortingLayerTable(new[] { "Foreground", "Default", "Background" });
        Assert.Equal(new[] { "f", "b" }, Names(engine));
    }
}
