// Benchmarks: `dotnet run -c Release --project bench -- NAME [options]`, each printing one key=value line.
namespace Hollowfield.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: bench NAME [options]");
        return 2;
    }
}
