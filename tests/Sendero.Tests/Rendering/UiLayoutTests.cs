/*
 * Checks the rectangles and the draw order that the UI layout gives to widgets. Each test builds
 * its entities with Widget inside the callback of RenderFixture.Run, then reads ScreenRect or the
 * node list once Run has returned. Expected values are design pixels on a canvas 540 wide and 960
 * high, with y pointing down.
 */
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Tests.Rendering;

public class UiLayoutTests
{
    /// <summary>
    /// A null pivot becomes the centre, since a Vector2 such as UiRect.Centre cannot be a default
    /// parameter value.
    /// </summary>
    private static UiRect Widget(Scene s, Entity parent, string name, Vector2 size, Vector2 anchor, Vector2 offset, Vector2? pivot = null)
    {
        Entity e = s.CreateEntity(name, parent);
        // The local position of a UI entity counts from its anchor point, so offset goes in
        // unchanged.
        e.LocalPosition = offset;
        UiRect rect = e.AddComponent<UiRect>();
        rect.Size = size;
        rect.Anchor = anchor;
        rect.Pivot = pivot ?? UiRect.Centre;
        e.AddComponent<UiImage>();
        return rect;
    }

    public static TheoryData<Vector2, Vector2, Vector2, DesignRect> Placements => new()
    {
        // anchor, pivot, offset (y down) -> rect in design pixels
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new DesignRect(220, 455, 100, 50) },
        { new(0, 0), new(0, 0), new(10, 20), new DesignRect(10, 20, 100, 50) },
        { new(1, 0), new(1, 0), new(-16, 16), new DesignRect(424, 16, 100, 50) },
        { new(0.5f, 1), new(0.5f, 1), new(0, -40), new DesignRect(220, 870, 100, 50) },
        { new(1, 1), new(0.5f, 0.5f), new(0, 0), new DesignRect(490, 935, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AWidgetSitsAtItsAnchorPlusItsOffset(Vector2 anchor, Vector2 pivot, Vector2 offset, DesignRect expected)
    {
        UiRect? rect = null;
        RenderFixture.Run(s =>
        {
            Entity root = s.CreateEntity("ui");
            root.AddComponent<Canvas>();
            rect = Widget(s, root, "w", new Vector2(100, 50), anchor, offset, pivot);
        });
        Assert.Equal(expected, rect!.ScreenRect);
    }

    [Fact]
    public void ChildrenAnchorToTheirParentsRectAndScalesMultiply()
    {
        UiRect? panel = null, corner = null, stretched = null;
        RenderFixture.Run(s =>
        {
            Entity root = s.CreateEntity("ui");
            root.AddComponent<Canvas>();
            panel = Widget(s, root, "panel", new Vector2(400, 300), new Vector2(0.5f, 0.5f), new Vector2(0, -100));
            // Scaling works around the panel's pivot and leaves its own offset alone, so the
            // centre stays at 480 - 100 = 380.
            panel.Entity.LocalScale = new Vector2(0.5f, 0.5f);
            corner = Widget(s, panel.Entity, "corner", new Vector2(40, 40), new Vector2(1, 0), new Vector2(-20, 20));
            stretched = Widget(s, panel.Entity, "fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            stretched.Stretch = true;
            stretched.Inset = 10;
        });
        // panel: 200 x 150 around (270, 380)
        Assert.Equal(new DesignRect(170, 305, 200, 150), panel!.ScreenRect);
        // corner: anchored at the panel's top-right (370, 305), offset (-10, 10) after the panel's scale, 20 x 20
        Assert.Equal(new DesignRect(350, 305, 20, 20), corner!.ScreenRect);
        // The inset is not halved by the panel's scale: 170 + 10 = 180 on the left, and 200 - 2 *
        // 10 = 180 for the width. Stretch also overrides the zero size.
        Assert.Equal(new DesignRect(180, 315, 180, 130), stretched!.ScreenRect);
    }

    [Fact]
    public void InactiveBranchesAndLaterCanvasesFollowTheDrawOrder()
    {
        var engine = RenderFixture.Run(s =>
        {
            Entity top = s.CreateEntity("top");
            // Created first but sorted last, so creation order alone would put the popup in the
            // wrong place.
            top.AddComponent<Canvas>().SortOrder = 5;
            Widget(s, top, "popup", new Vector2(10, 10), UiRect.Centre, Vector2.Zero);

            Entity bottom = s.CreateEntity("bottom");
            bottom.AddComponent<Canvas>();
            UiRect a = Widget(s, bottom, "a", new Vector2(10, 10), UiRect.Centre, Vector2.Zero);
            Widget(s, a.Entity, "a-child", new Vector2(10, 10), UiRect.Centre, Vector2.Zero);
            UiRect hidden = Widget(s, bottom, "hidden", new Vector2(10, 10), UiRect.Centre, Vector2.Zero);
            Widget(s, hidden.Entity, "hidden-child", new Vector2(10, 10), UiRect.Centre, Vector2.Zero);
            // Only the parent is switched off; its child must vanish from the nodes with it.
            hidden.Entity.SetActive(false);
            Widget(s, bottom, "b", new Vector2(10, 10), UiRect.Centre, Vector2.Zero);
        });
        // Within a canvas a parent comes before its children, and a whole branch before the next
        // sibling.
        Assert.Equal(new[] { "a", "a-child", "b", "popup" }, engine.Rendering.Ui.Nodes.Select(n => n.Entity.Name));
    }
}
