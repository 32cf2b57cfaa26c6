namespace TamselBingo.Desktop;

/// <summary>The desktop entry point.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        _ = args;
        return 0;
    }
}
