/*
 * Parses the command line, answers --help and --write-icon before any host is made, and otherwise
 * lets the host's result become the exit code.
 */
using Orvanel.Desktop;

try
{
    var options = DesktopOptions.Parse(args);
    if (options.Help)
    {
        Console.Out.Write(DesktopOptions.Usage);
        return ExitCode.Done;
    }
    if (options.WriteIcon is { } icon)
    {
        WindowIcon.Write(icon, 256);
        return ExitCode.Done;
    }
    return new DesktopHost(options).Run();
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Orvanel: {e.Message}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return ExitCode.Usage;
}
