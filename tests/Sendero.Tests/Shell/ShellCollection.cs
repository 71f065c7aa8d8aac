using Sendero.Game.Shell;

namespace Sendero.Tests.Shell;

/// <summary>The shell's process-wide values are statics: its test classes run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    public const string Name = "Shell process values";

    /// <summary>A fresh start of the process, as far as the shell can tell.</summary>
    public static void ResetProcessValues()
    {
        GameManagerScript.ResetProcessValues();
        CargarYGuardar.ResetProcessValues();
        PosicionadorDeMundos.ResetProcessValues();
        SceneFader.ResetProcessValues();
    }
}
