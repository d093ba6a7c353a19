using System.CommandLine;

namespace Septet.LevelForge;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("LevelForge: generates, solves and builds Septet's levels.");
        return root.Parse(args).Invoke();
    }
}
