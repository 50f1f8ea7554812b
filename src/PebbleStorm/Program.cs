namespace PebbleStorm;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pebble Storm");
        return 0;
    }
}
