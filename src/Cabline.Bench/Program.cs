using Cabline.Bench;
using Cabline.Desktop;

// With CABLINE_TEST_SCENE=render-check the arguments are the game's and its window shows the
// renderer's test scene; otherwise they name the benchmarks to run.
if (Environment.GetEnvironmentVariable(RenderCheckScene.SceneVariable) == RenderCheckScene.SceneName)
{
    var (options, error) = LaunchOptions.Parse(args);
    if (options == null)
    {
        Console.Error.WriteLine(error);
        return 2;
    }
    return WindowRun.Run(options, RenderCheckScene.LoadInstead);
}

if (Environment.GetEnvironmentVariable(BareFirstFrame.Variable) == "1") return BareFirstFrame.RunAndPrint();
if (Environment.GetEnvironmentVariable(HeadlessRunChild.Variable) is { Length: > 0 } headlessRun) return HeadlessRunChild.Serve(headlessRun, Console.In, Console.Out);
if (Environment.GetEnvironmentVariable(CappedCpuBench.ChildVariable) is { Length: > 0 } cpuChild) return CappedCpuBench.RunChild(cpuChild);

return BenchCommand.Run(args, Console.Out, Console.Error);
