/*
 * Runs the bare window or the allocation report when the sole argument names it; otherwise
 * BenchmarkDotNet's switcher gets the arguments.
 */
using BenchmarkDotNet.Running;

namespace Hushfall.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is [Assets.BareWindow.Argument])
            Assets.BareWindow.Run();
        else if (args is ["house-minute"])
            Allocation.AllocationReport.Run();
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
