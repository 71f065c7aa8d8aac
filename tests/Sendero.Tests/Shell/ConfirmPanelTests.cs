/*
 * Checks the shared confirm card through a small scene with one ConfirmPanel, two prompts and a
 * behaviour that notes which action ran. Build wires them together; a test then calls Ask, answers
 * with Yes or No, and looks at the card's words, the noted actions and the engine's time scale. An
 * open card holds time at zero, and closing it must give back the scale found when it opened.
 */
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.UI;
using Sendero.Tests.Rendering;

namespace Sendero.Tests.Shell;

/// <summary>One yes-or-no card asked by two prompts with their own words and actions.</summary>
public sealed class ConfirmPanelTests
{
    private sealed class Actions : Behaviour
    {
        public readonly List<string> Done = new();
        public void Skip() => Done.Add("skip");
        public void Hint() => Done.Add("hint");
    }

    private sealed class Stage
    {
        /// <summary>
        /// Engine is set only when RenderFixture.Run returns, the rest inside its callback, so the
        /// callback must not use Engine.
        /// </summary>
        public Engine Engine = null!;
        public ConfirmPanel Card = null!;
        public ConfirmPrompt Skip = null!, Hint = null!;
        public UiText Title = null!, Question = null!;
        public UiImage Icon = null!;
        public Actions Actions = null!;
    }

    private static Stage Build()
    {
        var t = new Stage();
        t.Engine = RenderFixture.Run(s =>
        {
            t.Actions = s.CreateEntity("actions").AddComponent<Actions>();
            Entity root = s.CreateEntity("confirm");
            Entity panel = s.CreateEntity("panel", root);
            t.Title = s.CreateEntity("title", panel).AddComponent<UiText>();
            t.Question = s.CreateEntity("question", panel).AddComponent<UiText>();
            t.Icon = s.CreateEntity("icon", panel).AddComponent<UiImage>();
            // A known picture on the card lets a test see that the hint prompt, whose icon is
            // empty, leaves it in place.
            t.Icon.Art = "card-own";
            t.Card = root.AddComponent<ConfirmPanel>();
            t.Card.Panel = panel;
            t.Card.Title = t.Title;
            t.Card.Question = t.Question;
            t.Card.Icon = t.Icon;
            // Prompts come last because Prompt copies t.Card and t.Actions.Entity, which must be
            // set by then.
            t.Skip = Prompt(s, "skip", t, "Stuck?", "Skip it?", "skip-art", nameof(Actions.Skip));
            t.Hint = Prompt(s, "hint", t, "Need a hint?", "Watch for a hint?", "", nameof(Actions.Hint));
        });
        return t;
    }

    private static ConfirmPrompt Prompt(Scene s, string name, Stage t, string title, string question, string icon, string operation)
    {
        ConfirmPrompt p = s.CreateEntity(name).AddComponent<ConfirmPrompt>();
        p.Dialog = t.Card;
        p.Title = title;
        p.Question = question;
        p.Icon = icon;
        p.Target = t.Actions.Entity;
        // The action is found by name on the target entity, so this must match a method of
        // Actions; the callers use nameof to keep the two in step.
        p.Operation = operation;
        return p;
    }

    [Fact]
    public void TheCardStartsHiddenAndAsksWithThePromptsWordsWhileTheLevelHoldsStill()
    {
        Stage t = Build();
        Assert.False(t.Card.Panel!.ActiveSelf);

        t.Skip.Ask();

        Assert.True(t.Card.Panel.ActiveSelf);
        Assert.Equal(("Stuck?", "Skip it?", "skip-art"), (t.Title.Text, t.Question.Text, t.Icon.Art));
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        Assert.Empty(t.Actions.Done);
    }

    [Theory]
    [InlineData(true, new[] { "hint" })]
    [InlineData(false, new string[0])]
    public void YesDoesThePromptsActionAndNoDoesNothingBothGivingTimeBack(bool yes, string[] done)
    {
        Stage t = Build();
        // Half speed, not 1, tells giving back the earlier scale apart from simply setting it to
        // 1.
        t.Engine.Time.TimeScale = 0.5f;

        t.Hint.Ask();
        // A prompt with no picture of its own leaves the card's.
        Assert.Equal("card-own", t.Icon.Art);
        if (yes) t.Card.Yes(); else t.Card.No();

        Assert.Equal(done, t.Actions.Done);
        Assert.False(t.Card.Panel!.ActiveSelf);
        Assert.False(t.Card.IsOpen);
        Assert.Equal(0.5f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void ASecondQuestionWhileOneIsOpenIsTurnedAway()
    {
        Stage t = Build();
        Assert.True(t.Card.Ask(t.Skip));
        // Ask returns false when the card is taken, and the first prompt's words stay up.
        Assert.False(t.Card.Ask(t.Hint));
        Assert.Equal("Skip it?", t.Question.Text);

        t.Card.Yes();
        // The first Yes closed the card, so this one must do nothing; "skip" is noted once.
        t.Card.Yes();

        Assert.Equal(new[] { "skip" }, t.Actions.Done);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }
}
