namespace PebbleStorm.ContentBuilder;

public static class Program
{
    public static int Main() => 0;
}
