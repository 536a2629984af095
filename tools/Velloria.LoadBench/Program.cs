using Velloria.LoadBench;

// One signed-in user's game requests (p50/p99), alone and then under floods of anonymous code
// requests. Not a test: run it by hand on a quiet machine (tools/README.md).
var options = BenchOptions.Parse(args, out var error);
if (options is null)
{
    (error is null ? Console.Out : Console.Error).WriteLine((error is null ? "" : error + "\n\n") + BenchOptions.Usage);
    return error is null ? 0 : 2;
}
return await new LoadBenchmark(options, Console.Out).RunAsync();
