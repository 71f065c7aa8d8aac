using Sendero.Platform.Input;

namespace Sendero.Tests.Input;

public class KeyboardInputTests
{
    private sealed class HeldKeys : IKeySource
    {
        public readonly HashSet<Key> Down = new();
        public bool IsDown(Key key) => Down.Contains(key);
    }

    [Fact]
    public void APressShowsForOneFrameWhileTheKeyStaysDown()
    {
        var keys = new HeldKeys();
        var keyboard = new KeyboardInput(keys);
        var seen = new List<string>();
        foreach (bool down in new[] { false, true, true, false, true })
        {
            if (down) keys.Down.Add(Key.Escape); else keys.Down.Remove(Key.Escape);
            keyboard.Update();
            seen.Add($"{(keyboard.WasPressed(Key.Escape) ? "P" : "")}{(keyboard.IsDown(Key.Escape) ? "D" : "")}{(keyboard.WasReleased(Key.Escape) ? "R" : "")}");
        }
        Assert.Equal(new[] { "", "PD", "D", "R", "PD" }, seen);
        Assert.False(keyboard.IsDown(Key.M));
    }

    [Fact]
    public void AnswersStayTheSameUntilTheNextUpdate()
    {
        var keys = new HeldKeys();
        var keyboard = new KeyboardInput(keys);
        keys.Down.Add(Key.M);
        keyboard.Update();
        keys.Down.Remove(Key.M);
        Assert.True(keyboard.WasPressed(Key.M));
        Assert.True(keyboard.IsDown(Key.M));
    }

    [Fact]
    public void WithoutASourceNothingIsDown()
    {
        var keyboard = new KeyboardInput();
        keyboard.Update();
        foreach (Key key in Enum.GetValues<Key>()) Assert.False(keyboard.IsDown(key) || keyboard.WasPressed(key));
        Assert.False(keyboard.IsDown((Key)99));
    }
}
