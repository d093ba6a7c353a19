/*
 * Maps the first argument to a benchmark and returns the process exit code. Most choices return 0
 * once they finish, an unknown name returns 2, and the replay and window choices pass on the code
 * of the benchmark they call.
 */
namespace Septet.Bench;

/// <summary>Runs one benchmark by name, or all headless ones.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "all";
        switch (name)
        {
            case "frame-loop":
                Micro.Run<FrameLoopBenchmarks>();
                return 0;
            case "physics-step":
                PhysicsStepBench.Run();
                return 0;
            case "levels":
                LevelsBench.Run();
                return 0;
            case "boltdrop":
                LevelsBench.BoltdropIdle();
                return 0;
            case "brimful":
                BrimfulBench.Run();
                return 0;
            case "twistoff":
                LevelsBench.TwistoffAllDynamic();
                // The frame-rate run comes first, and the replay of the same mode then decides the
                // exit code.
                return ReplayBench.Run("twistoff");
            case "scale":
                ScaleBench.Run();
                return 0;
            case "replay":
                return ReplayBench.Run();
            case "window":
                // The path counts only when it follows --published; with the flag alone, null is
                // passed.
                return WindowBench.Run(args.Length > 2 && args[1] == "--published" ? args[2] : null);
            case "window-tour":
                // The name came from args[0], so the slice is valid and is empty when nothing
                // follows it.
                return WindowTour.Run(args[1..]);
            case "raw-first-frame":
                return WindowBench.RawFirstFrame();
            case "skeletons":
                SkeletonBench.Run();
                return 0;
            // Replay goes last because its result becomes the exit code.
            case "all":
                Micro.Run<FrameLoopBenchmarks>();
                PhysicsStepBench.Run();
                LevelsBench.Run();
                BrimfulBench.Run();
                SkeletonBench.Run();
                return ReplayBench.Run();
            default:
                Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: frame-loop, physics-step, levels, brimful, twistoff, scale, replay, skeletons, window (needs a display), all.");
                return 2;
        }
    }
}
