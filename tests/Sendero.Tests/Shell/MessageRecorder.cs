using Sendero.Platform.Entities;

namespace Sendero.Tests.Shell;

/// <summary>Sits beside the panel behaviours and notes the counts the game manager sends them.</summary>
internal sealed class MessageRecorder : Behaviour
{
    public readonly List<(string Operation, int Argument)> Received = new();

    public void CambiadorPadreGameManager(int NA) => Received.Add((nameof(CambiadorPadreGameManager), NA));

    public void CambiadorPadreGameManagerRunMode(int NA) => Received.Add((nameof(CambiadorPadreGameManagerRunMode), NA));
}
