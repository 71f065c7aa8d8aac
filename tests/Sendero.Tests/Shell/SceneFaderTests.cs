/*
 * Drives SceneFader frame by frame through showing the intro, a six-second wait and a fade whose
 * opacity follows a curve. The constructor registers scene builders, and loading "Menu" runs
 * BuildMenu, which fills the fields that the tests inspect. Game time moves only through RunFrame,
 * so the frames run by Load and Frames decide which step a test sees. Whether the intro plays
 * depends on EsElMenu, which is kept per engine and outlives a scene change.
 */
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Shell;

public sealed class SceneFaderTests : IDisposable
{
    private const float Dt = ShellWorld.Dt;
    private static readonly Rgba SceneColour = new(0.3f, 0.4f, 0.5f, 1f);

    // Opacity 0.2 at the end of the fade, 1 at its start: linear between, flat beyond.
    private readonly Curve _curve = new(new CurveKey(0f, 0.2f), new CurveKey(1f, 1f));
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "sendero-fader-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;

    private SceneFader _fader = null!;
    private UiImage _image = null!;
    private Entity _logo = null!;
    private Entity _text = null!;
    private AnimationStateMachine _animator = null!;

    public SceneFaderTests()
    {
        var scenes = new CodeSceneSource()
            .Add("Menu", BuildMenu)
            .Add("Nivel 1", s => s.CreateEntity("GameManager"));
        _engine = new Engine(AppServices.ForTests(_dataFolder), scenes);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing path, and nothing in this class creates the folder
        // itself.
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }

    private void BuildMenu(Scene s)
    {
        Entity intro = s.CreateEntity("Intro");
        _fader = intro.AddComponent<SceneFader>();
        _animator = intro.AddComponent<AnimationStateMachine>();
        _image = s.CreateEntity("Cubierta", intro).AddComponent<UiImage>();
        _image.Color = SceneColour;
        _logo = s.CreateEntity("Logo", intro);
        // Logo and text start inactive, so finding them active later proves that the fader
        // switched them on.
        _logo.SetActive(false);
        _text = s.CreateEntity("Texto", intro);
        _text.SetActive(false);
        _fader.img = _image;
        _fader.curve = _curve;
        _fader.Logo = _logo;
        _fader.texto = _text;
    }

    private void Load(string scene)
    {
        _engine.LoadScene(scene);
        // This frame counts towards the wait: after Load, 359 more frames reach the last one
        // before the fade.
        _engine.RunFrame(Dt);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) _engine.RunFrame(Dt);
    }

    [Fact]
    public void FirstMenuShowsTheIntroAndFadesAlongTheCurveAfterSixSeconds()
    {
        Load("Menu");
        Assert.True(_logo.ActiveSelf);
        Assert.True(_text.ActiveSelf);
        Assert.True(_animator.GetFlag("IniciaLogo"));
        Assert.Equal(1f, ProcessValues.Of(_engine).EsElMenu);

        // The routine starts in the first frame; six game seconds later is the 361st frame.
        Frames(359);
        // The fade turns the colour black, so an unchanged SceneColour shows that it has not
        // begun.
        Assert.Equal(SceneColour, _image.Color);

        for (int step = 1; step <= 60; step++)
        {
            Frames(1);
            Rgba c = _image.Color;
            Assert.Equal((0f, 0f, 0f), (c.R, c.G, c.B));
            // Step 1 reads the curve at 59/60, about 0.987; step 60 reads it at 0, which gives
            // 0.2.
            Assert.Equal(_curve.Evaluate(1f - step * Dt), c.A, 1e-4f);
        }

        Frames(2);
        float last = _image.Color.A;
        Assert.Equal(0.2f, last, 1e-6f);
        Frames(120);
        Assert.Equal(last, _image.Color.A);
        Assert.True(_image.Entity.ActiveSelf);
        Assert.True(_logo.ActiveSelf);
    }

    [Fact]
    public void LaterVisitRemovesTheIntroAfterItsFirstFrame()
    {
        ProcessValues.Of(_engine).EsElMenu = 1f;
        Load("Menu");

        Assert.True(_fader.Entity.IsDestroyed);
        Assert.True(_logo.IsDestroyed);
        Assert.False(_logo.ActiveSelf);
        Assert.False(_animator.GetFlag("IniciaLogo"));
        Assert.DoesNotContain(_fader.Entity, _engine.ActiveScene.Roots);
        Assert.Equal(SceneColour, _image.Color);
    }

    [Fact]
    public void LeavingDuringTheIntroDoesNotPlayItAgain()
    {
        Load("Menu");
        Frames(60);
        Load("Nivel 1");
        Load("Menu");

        // The second load ran BuildMenu again, so _fader is the new visit's component. EsElMenu is
        // already set in the intro's first frame, so leaving one second into the wait counts as
        // having seen it.
        Assert.True(_fader.Entity.IsDestroyed);
        Assert.Equal(1f, ProcessValues.Of(_engine).EsElMenu);
    }

    [Fact]
    public void TimeScaleZeroHoldsTheWaitAndTheFade()
    {
        Load("Menu");
        _engine.Time.TimeScale = 0f;
        // If paused frames counted, a thousand would far outlast the wait and the fade.
        Frames(1000);
        Assert.Equal(SceneColour, _image.Color);

        _engine.Time.TimeScale = 1f;
        // 359 frames complete the wait and 20 go into the fade: 0.2 + 0.8 * 40/60, about 0.733.
        Frames(359 + 20);
        float held = _image.Color.A;
        Assert.Equal(_curve.Evaluate(1f - 20 * Dt), held, 1e-4f);

        _engine.Time.TimeScale = 0f;
        Frames(200);
        Assert.Equal(held, _image.Color.A);

        _engine.Time.TimeScale = 1f;
        // A single step follows, to 0.72, so the paused frames have not piled up.
        Frames(1);
        Assert.Equal(_curve.Evaluate(1f - 21 * Dt), _image.Color.A, 1e-4f);
    }

    [Fact]
    public void StateMachineIsTheFadersOwnOrThatOfAnActiveDescendant()
    {
        var scenes = new CodeSceneSource().Add("Menu", s =>
        {
            Entity intro = s.CreateEntity("Intro");
            _fader = intro.AddComponent<SceneFader>();
            Entity hidden = s.CreateEntity("Oculto", intro);
            hidden.SetActive(false);
            // This machine is created before the one on Logo but sits on an inactive entity, so a
            // search that ignored activity would set the flag here and fail the test.
            _animator = hidden.AddComponent<AnimationStateMachine>();
            Entity shown = s.CreateEntity("Visible", intro);
            s.CreateEntity("Logo", shown).AddComponent<AnimationStateMachine>();
        });
        var engine = new Engine(AppServices.ForTests(_dataFolder), scenes);
        engine.LoadScene("Menu");
        engine.RunFrame(Dt);

        Entity logo = _fader.Entity.FindChild("Visible/Logo")!;
        Assert.True(logo.GetComponent<AnimationStateMachine>()!.GetFlag("IniciaLogo"));
        Assert.False(_animator.GetFlag("IniciaLogo"));
    }
}
