using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Routines;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// The menu's intro, once per run: the logo and a text appear, and after six seconds a black cover fades
/// away along a drawn curve. On later visits the intro's entity removes itself before anything is seen.
/// </summary>
public sealed class SceneFader : Behaviour
{
    /// <summary>0 until the intro has started in this run, then 1. A value of the run, not settable from scene data.</summary>
    public float EsElMenu
    {
        get => ProcessValues.Of(Engine).EsElMenu;
        private set => ProcessValues.Of(Engine).EsElMenu = value;
    }

    private const float DelayBeforeFade = 6f;
    private const float FadeSeconds = 1f;
    private const string LogoFlag = "IniciaLogo";

    public UiImage? img;
    public Curve? curve;
    public Entity? Logo;
    public Entity? texto;

    private AnimationStateMachine? animator;

    protected override void OnCreate()
    {
        animator = Entity.GetComponentInChildren<AnimationStateMachine>();
    }

    protected override void OnFirstFrame()
    {
        if (EsElMenu == 1f) Entity.Destroy();
        if (EsElMenu != 0f) return;

        // Marked at the start, so leaving during the intro does not replay it.
        EsElMenu = 1f;
        Logo?.SetActive(true);
        texto?.SetActive(true);
        animator?.SetFlag(LogoFlag, true);
        StartRoutine(FadeInMenu());
    }

    private IEnumerator<Wait> FadeInMenu()
    {
        yield return Wait.ForSeconds(DelayBeforeFade);
        float remaining = FadeSeconds;
        while (remaining > 0f)
        {
            remaining -= Time.DeltaTime;
            float alpha = curve?.Evaluate(remaining) ?? 0f;
            if (img is not null) img.Color = new Rgba(0f, 0f, 0f, alpha);
            yield return Wait.NextFrame;
            EsElMenu = 1f;
        }
    }
}
