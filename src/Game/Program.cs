namespace Native;

public static class Program
{
    public static int Main(string[] args)
    {
        TileLegion.Engine.Core.Log.Info("TileLegion");
        return 0;
    }
}
