using Sendero.Platform;

namespace Sendero.Game.LevelEnd;

/// <summary>The help a player can take on a level.</summary>
public enum Assist
{
    /// <summary>A hint showed the next pin to pull.</summary>
    Hint,

    /// <summary>A watched ad put the hero by the flag.</summary>
    Skip,
}

/// <summary>
/// The help taken on the level being played, for the stars its win earns: three without help, two after a
/// hint, one after a skip. Help outlives the level's own restarts (a restart after a hint is still a win with
/// a hint) and is forgotten when another scene is entered or the win has been counted.
/// </summary>
public sealed class LevelAssists
{
    public const int StarsWithoutHelp = 3;
    public const int StarsWithHint = 2;
    public const int StarsWithSkip = 1;

    private string _scene = "";
    private bool _hint;
    private bool _skip;

    /// <summary>The help of the game that engine runs.</summary>
    public static LevelAssists Of(Engine engine) => engine.RunState<LevelAssists>();

    /// <summary>A scene has been entered: help taken elsewhere no longer counts.</summary>
    public void Enter(string scene)
    {
        if (scene == _scene) return;
        Forget();
        _scene = scene;
    }

    /// <summary>Help was taken in this scene.</summary>
    public void Take(string scene, Assist assist)
    {
        Enter(scene);
        if (assist == Assist.Hint) _hint = true;
        else _skip = true;
    }

    /// <summary>The stars a win in this scene earns now.</summary>
    public int StarsFor(string scene)
    {
        if (scene != _scene) return StarsWithoutHelp;
        return _skip ? StarsWithSkip : _hint ? StarsWithHint : StarsWithoutHelp;
    }

    /// <summary>The win has been counted: the next play of the level starts without help.</summary>
    public void Forget()
    {
        _hint = false;
        _skip = false;
    }
}
