namespace QalVindr;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("QalVindr");
        return 0;
    }
}
