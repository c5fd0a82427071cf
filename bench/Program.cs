/*
 * Draws the sheet when asked, otherwise hands the arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "sheet-draw") return Gloop.Bench.SheetDrawBench.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
