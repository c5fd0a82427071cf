namespace Gloop.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Gloop");
        return 0;
    }
}
