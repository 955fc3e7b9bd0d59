namespace Voxalon;

/// <summary>Hands the command line to the launcher; nothing else lives here.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Launcher.StartEarly(args);
        return CommandLine.Run(args, o => Launcher.Run(o));
    }
}
