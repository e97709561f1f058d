// The executable: hands the command line to the game host.
namespace Hollowfield.Desktop;

public static class Program
{
    public static int Main(string[] args) => 0;
}
