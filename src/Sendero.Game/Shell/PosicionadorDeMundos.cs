using Sendero.Platform.Entities;

namespace Sendero.Game.Shell;

/// <summary>
/// Remembers which world the player was last in and opens the menu on that world's panel; also opens the
/// world of the next level to play when the level-panel button passes the unlock count.
/// </summary>
public sealed class PosicionadorDeMundos : Behaviour
{
    /// <summary>The world number the last scene recorded (1 to 5 a world, 99 the run mode). A value of the
    /// run, shared by every instance.</summary>
    private int EsElMundo
    {
        get => ProcessValues.Of(Engine).EsElMundo;
        set => ProcessValues.Of(Engine).EsElMundo = value;
    }

    private const int RunModeWorld = 99;
    private const int WorldCount = 5;
    private const int LevelsPerWorld = 10;
    private const int LastLevel = 40;

    public int ElMundoActualEs;
    public bool EsUnNivel;
    public Entity? Menu;
    public Entity? PanelNiveles;
    public Entity? RunMode;
    public Entity? Mundo1;
    public Entity? Mundo2;
    public Entity? Mundo3;
    public Entity? Mundo4;
    public Entity? Mundo5;

    protected override void OnFirstFrame()
    {
        if (EsUnNivel) return;
        // The menu's own recording starts with its first frame, so this is still the previous scene's world.
        int world = EsElMundo;
        if (world == RunModeWorld)
        {
            SetActive(Menu, true);
            SetActive(PanelNiveles, false);
            ShowOnlyWorld(0, WorldCount);
            SetActive(RunMode, true);
        }
        else if (world >= 1 && world <= WorldCount)
        {
            SetActive(Menu, false);
            SetActive(PanelNiveles, true);
            ShowOnlyWorld(world, WorldCount);
        }
    }

    protected override void OnFrame() => EsElMundo = ElMundoActualEs;

    /// <summary>Opens the world panel of the next level to play; NA is the number of the highest level done.</summary>
    public void CambiadorPadreGameManager(int NA)
    {
        if (NA > LastLevel) return;
        int world = NA < LevelsPerWorld ? 1 : Math.Min(NA / LevelsPerWorld + 1, 4);
        SetActive(Menu, false);
        SetActive(PanelNiveles, true);
        // The fifth world is never opened from here: with all forty done the last level's world shows.
        ShowOnlyWorld(world, 4);
    }

    /// <summary>Switches world panels 1 to lastPanel, the given world on and the others off, in order.</summary>
    private void ShowOnlyWorld(int world, int lastPanel)
    {
        for (int i = 1; i <= lastPanel; i++) SetActive(WorldPanel(i), i == world);
    }

    private Entity? WorldPanel(int world) => world switch
    {
        1 => Mundo1,
        2 => Mundo2,
        3 => Mundo3,
        4 => Mundo4,
        5 => Mundo5,
        _ => null,
    };

    private static void SetActive(Entity? panel, bool active) => panel?.SetActive(active);
}
