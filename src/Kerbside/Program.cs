namespace Kerbside;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Kerbside");
        return 0;
    }
}
