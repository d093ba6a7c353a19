/*
 * Command-line entry point: each forge mode in the list becomes one subcommand of the root, in
 * list order, and the parsed arguments decide which of them runs.
 */
using System.CommandLine;
using Septet.LevelForge.Boltdrop;
using Septet.LevelForge.Brimful;
using Septet.LevelForge.Common;
using Septet.LevelForge.Inkpath;
using Septet.LevelForge.Quench;
using Septet.LevelForge.Slideout;
using Septet.LevelForge.Twistoff;
using Septet.LevelForge.Voltwise;

namespace Septet.LevelForge;

public static class Program
{
    /// <summary>Every mode the tool can forge; a new mode only adds itself here.</summary>
    public static IReadOnlyList<IForgeMode> Modes { get; } =
    [
        new QuenchForge(),
        new InkpathForge(),
        new SlideoutForge(),
        new VoltwiseForge(),
        new BoltdropForge(),
        new BrimfulForge(),
        new TwistoffForge(),
    ];

    /// <summary>
    /// Returns the invoked command's result as the process exit code, so calling scripts can tell
    /// failure from success.
    /// </summary>
    public static int Main(string[] args)
    {
        var root = new RootCommand("LevelForge: generates, solves and builds Septet's levels.");
        foreach (var mode in Modes)
        {
            root.Subcommands.Add(ForgeCommand.Create(mode));
        }

        return root.Parse(args).Invoke();
    }
}
