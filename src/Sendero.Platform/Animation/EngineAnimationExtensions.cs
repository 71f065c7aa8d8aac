namespace Sendero.Platform.Animation;

/// <summary>Gives the engine its animation system as <c>engine.Animation</c>.</summary>
public static class EngineAnimationExtensions
{
    extension(Engine engine)
    {
        public AnimationSystem Animation => AnimationSystem.Of(engine);
    }
}
