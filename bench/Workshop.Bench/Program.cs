namespace Workshop.Bench;

public static class Program
{
    public static int Main(string[] args) => args switch
    {
        ["drawlist", var n] => DrawListBench.Run(int.Parse(n), 2000),
        ["drawlist"] => DrawListBench.Run(1000, 2000),
        _ => 0,
    };
}
