namespace Sendero.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Sendero");
        return 0;
    }
}
