using BenchmarkDotNet.Running;
using Silhouette.Bench;

if (args.Length > 0 && args[0] == "--puzzle-sweep")
    return PuzzleSweep.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
