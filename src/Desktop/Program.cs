namespace LimoStrike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Limo Strike: the window comes with the desktop host.");
        return 0;
    }
}
