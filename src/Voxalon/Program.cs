namespace Voxalon;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Voxalon: the launcher is being built.");
        return args.Length == 0 ? 1 : 0;
    }
}
