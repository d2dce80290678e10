using Orvanel.Desktop;

try
{
    var options = DesktopOptions.Parse(args);
    if (options.Help)
    {
        Console.Out.Write(DesktopOptions.Usage);
        return 0;
    }
    return new DesktopHost(options).Run();
}
catch (Orvanel.PlatformServices.SettingsFileException e)
{
    Console.Error.WriteLine($"Orvanel: {e.Message}");
    return 1;
}
catch (UsageException e)
{
    Console.Error.WriteLine($"Orvanel: {e.Message}");
    Console.Error.WriteLine("Run with --help to see the options.");
    return 2;
}
