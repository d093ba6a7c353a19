namespace Septet.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Septet benchmarks");
        return 0;
    }
}
