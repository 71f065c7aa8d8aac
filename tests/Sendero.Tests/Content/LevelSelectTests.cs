/*
 * Opens the shipped menu at a chosen state of progress and checks what the level select of world 1
 * shows and how its tiles answer clicks. Open seeds the process values and the stars file, loads
 * the menu and clicks Play, so each test begins on the level select. Stars then reads a tile's row
 * back as a short string, while the notice tests compare screen rectangles of tile, bubble and
 * tail. The seeding has to come before the load, because the menu takes its state from there.
 */
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Tests.Content;

/// <summary>The menu's level select as shipped: done levels show their best stars, and a locked tile, clicked,
/// shakes and says which level opens it.</summary>
public sealed class LevelSelectTests : IDisposable
{
    private const string World1 = "Canvas/PanelNiveles/Worlds/Mundo1/Map/";
    private const string Bubble = "Canvas/PanelNiveles/LockedNotice/Bubble";

    private readonly LevelStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>The level select of world 1 with this many levels done and this stars file.</summary>
    private void Open(int done, string? starsFile)
    {
        // The number of levels done also settles which tiles are open: with 2 done, level 3 can be
        // played and level 5 is locked.
        ProcessValues.Of(_stage.Engine).NivelesDesbloqueados = done;
        ProcessValues.Of(_stage.Engine).PrimeraVez = false;
        // The intro has been seen this run: it takes no clicks while it plays.
        ProcessValues.Of(_stage.Engine).EsElMenu = 1f;
        // With null no file is written, which is the state of a player who has no stars stored.
        if (starsFile is not null)
        {
            Directory.CreateDirectory(_stage.Engine.Services.DataFolder.Path);
            File.WriteAllText(Path.Combine(_stage.Engine.Services.DataFolder.Path, "stars.json"), starsFile);
        }
        _stage.Load("Menu");
        _stage.Click("Canvas/Menu/Play");
        _stage.Frames(1);
        Assert.True(_stage.Find("Canvas/PanelNiveles/Worlds/Mundo1").ActiveInHierarchy);
    }

    /// <summary>
    /// Gives "none" when the row is hidden, otherwise one character per star from left to right, so
    /// two stars read "**.".
    /// </summary>
    private string Stars(int level)
    {
        Entity row = _stage.Find(World1 + "Nivel " + level + "/Stars");
        if (!row.ActiveSelf) return "none";
        string shown = "";
        foreach (string star in new[] { "Left", "Middle", "Right" })
            shown += _stage.Component<UiImage>(World1 + "Nivel " + level + "/Stars/" + star).Art == "star" ? "*" : ".";
        return shown;
    }

    [Fact]
    public void DoneLevelsShowTheirBestStarsAndOthersNone()
    {
        // Level 4 was won before stars were kept: done, with no stars known.
        Open(5, """{"levels": {"1": 3, "2": 2, "3": 1, "5": 3, "7": 2}}""");

        // Level 7 has 2 stars in the file but lies beyond the 5 levels done, so its row must stay
        // hidden: being done decides whether stars show, and the file only how many.
        string[] shown = new string[8];
        for (int level = 1; level <= 8; level++) shown[level - 1] = Stars(level);

        Assert.Equal(new[] { "***", "**.", "*..", "...", "***", "none", "none", "none" }, shown);
        Assert.Empty(_stage.Problems());
    }

    [Fact]
    public void AClickedLockedTileShakesAndTheNoticeSaysWhichLevelOpensIt()
    {
        Open(2, null);
        Entity tile = _stage.Find(World1 + "Nivel 5");
        float restX = tile.LocalPosition.X;
        Assert.False(_stage.Find(Bubble).ActiveSelf);

        _stage.Click(World1 + "Nivel 5");

        Assert.Equal(new[] { "Menu" }, _stage.ScenesAsked);
        Assert.True(_stage.Find(Bubble).ActiveSelf);
        Assert.Equal("Finish level 4 to open it", _stage.Component<UiText>(Bubble + "/Text").Text);
        _stage.Frames(1);
        DesignRect tileRect = _stage.Component<UiRect>(World1 + "Nivel 5").ScreenRect;
        DesignRect bubbleRect = _stage.Component<UiRect>(Bubble).ScreenRect;
        DesignRect tailRect = _stage.Component<UiRect>(Bubble + "/Tail").ScreenRect;
        // Screen Y grows downward, so a bubble whose bottom is no greater than the tile's top sits
        // wholly above it.
        Assert.True(bubbleRect.Bottom <= tileRect.Y, $"the bubble {bubbleRect} covers the tile {tileRect}");
        Assert.InRange(tailRect.Center.X, tileRect.X, tileRect.Right);

        // Samples half a second of the shake and keeps the largest offset, since a swing passes
        // through the rest position and a single frame could catch it there. Afterwards the tile
        // must be back where it started.
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            widest = MathF.Max(widest, MathF.Abs(tile.LocalPosition.X - restX));
            _stage.Frames(1);
        }
        Assert.True(widest > 4f, $"the tile moved {widest} px");
        Assert.Equal(restX, tile.LocalPosition.X, 3);

        // Two more seconds pass, by which time the notice must have closed by itself.
        _stage.Frames(2 * 60);
        Assert.False(_stage.Find(Bubble).ActiveSelf);
        Assert.Empty(_stage.Problems());
    }

    [Theory]
    [InlineData(7)]   // the left column
    [InlineData(9)]   // the right column
    public void TheNoticeStaysOnScreenAndPointsAtATileBesideAnEdge(int level)
    {
        // With nothing done, both tiles are locked and a click brings up the notice.
        Open(0, null);

        _stage.Click(World1 + "Nivel " + level);
        _stage.Frames(1);

        DesignRect bubble = _stage.Component<UiRect>(Bubble).ScreenRect;
        DesignRect tile = _stage.Component<UiRect>(World1 + "Nivel " + level).ScreenRect;
        Assert.InRange(bubble.X, 0f, DesignRect.Screen.Width);
        Assert.InRange(bubble.Right, 0f, DesignRect.Screen.Width);
        Assert.InRange(_stage.Component<UiRect>(Bubble + "/Tail").ScreenRect.Center.X, tile.X, tile.Right);
    }

    [Fact]
    public void AnOpenTileIsNotRefusedAndLoadsItsLevel()
    {
        Open(2, null);
        _stage.Click(World1 + "Nivel 3");
        Assert.False(_stage.Find(Bubble).ActiveSelf);
        _stage.Frames(1);

        Assert.Equal(new[] { "Menu", "Nivel 3" }, _stage.ScenesAsked);
    }
}
