namespace Sendero.Headless;

/// <summary>Small pieces of the wording the runners print.</summary>
internal static class Wording
{
    /// <summary>"1 pin", "3 pins".</summary>
    public static string Count(int n, string thing) => n == 1 ? $"1 {thing}" : $"{n} {thing}s";
}
