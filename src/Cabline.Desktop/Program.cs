/*
 * Picks the headless or window run, whose result is the exit status; help gives 0, bad arguments
 * 2.
 */
using Cabline.Desktop;

var (options, error) = LaunchOptions.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(error);
    return error == LaunchOptions.Usage ? 0 : 2;
}

if (options.Headless) return HeadlessRun.Run(options, Console.Out, Console.Error, Console.In);

return WindowRun.Run(options);
