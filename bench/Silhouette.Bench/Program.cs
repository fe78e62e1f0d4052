/*
 * Runs one of two sweeps when the first argument names it, returning the sweep's exit code;
 * otherwise hands all arguments to BenchmarkDotNet's switcher and returns 0.
 */
using BenchmarkDotNet.Running;
using Silhouette.Bench;

if (args.Length > 0 && args[0] == "--puzzle-sweep")
    return PuzzleSweep.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3);
if (args.Length > 0 && args[0] == "--daily-sweep")
    return DailySweep.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400,
        args.Length > 2 ? DateOnly.ParseExact(args[2], "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : new DateOnly(2026, 1, 1));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
