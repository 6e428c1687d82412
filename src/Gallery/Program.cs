namespace Boltwork.Gallery;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The gallery service is not built yet.");
        return 0;
    }
}
