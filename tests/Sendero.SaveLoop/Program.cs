using System.Globalization;
using Sendero.Game;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

// Loads the progress file the way the game does, then saves a rising count in a loop, one line per save on
// standard output, until it is killed (or its standard input closes, so it never outlives the test):
//   loaded COUNT            the count the load gave (first line)
//   warning TEXT            a line the progress file wrote to the log
//   saved COUNT             a save that returned
//   error TEXT              a save that failed; the program then exits with 3
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Sendero.SaveLoop DATA_FOLDER");
    return 2;
}

var engine = new Engine(AppServices.ForTests(args[0]),
    new CodeSceneSource().Add("Shell", s => s.CreateEntity("GameManager").AddComponent<CargarYGuardar>()));
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
engine.Log.Sink = line =>
{
    if (line.Level != LogLevel.Info) output.WriteLine($"{(line.Level == LogLevel.Error ? "error" : "warning")} {line.Text}");
};
new Thread(() =>
{
    Console.OpenStandardInput().CopyTo(Stream.Null);
    Environment.Exit(0);
}) { IsBackground = true }.Start();

engine.LoadScene("Shell");
engine.RunFrame(1f / 60f);
ProcessValues values = ProcessValues.Of(engine);
CargarYGuardar progress = engine.ActiveScene.Find("GameManager")!.GetComponent<CargarYGuardar>()!;
int count = values.NivelesDesbloqueados;
output.WriteLine("loaded " + count.ToString(CultureInfo.InvariantCulture));

int errors = 0;
engine.Log.Sink += line => { if (line.Level == LogLevel.Error) errors++; };
while (true)
{
    values.NivelesDesbloqueados = ++count;
    progress.Guardar();
    if (errors > 0) return 3;
    output.WriteLine("saved " + count.ToString(CultureInfo.InvariantCulture));
}
