using Cabline.Desktop;
using Cabline.Desktop.Bench;

var (options, error) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == LaunchOptions.Usage ? 0 : 2;
}

if (options.BenchArgs != null) return BenchCommand.Run(options.BenchArgs, Console.Out, Console.Error);

if (options.Headless) return HeadlessRun.Run(options, Console.Out, Console.Error, Console.In);

return WindowRun.Run(options);
