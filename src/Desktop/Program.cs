namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine(Halvorn.GameInfo.Title);
        return 0;
    }
}
