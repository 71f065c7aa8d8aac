using Sendero.Platform.Entities;
using Sendero.Platform.Input;

namespace Sendero.Game.Shell;

/// <summary>The arrows of the level panel: shows the world panel before or after the one on screen. The
/// arrow keys turn the pages too, once the keyboard's focus has nothing further that way.</summary>
public sealed class WorldPager : Behaviour
{
    /// <summary>The world panels in order; exactly one is expected to be active.</summary>
    public List<Entity> Worlds = new();

    public int CurrentIndex
    {
        get
        {
            for (int i = 0; i < Worlds.Count; i++) if (Worlds[i].ActiveSelf) return i;
            return -1;
        }
    }

    protected override void OnFrame()
    {
        if (Engine.Focus.Blocked == FocusDirection.Right) Next();
        else if (Engine.Focus.Blocked == FocusDirection.Left) Previous();
    }

    public void Next() => Step(+1);

    public void Previous() => Step(-1);

    /// <summary>Shows world number n (1-based) and hides the others.</summary>
    public void Show(int n)
    {
        if (n < 1 || n > Worlds.Count) return;
        for (int i = 0; i < Worlds.Count; i++) Worlds[i].SetActive(i == n - 1);
    }

    private void Step(int direction)
    {
        int current = CurrentIndex;
        if (current < 0) { Show(1); return; }
        int next = current + direction;
        if (next < 0 || next >= Worlds.Count) return;
        Show(next + 1);
    }
}
