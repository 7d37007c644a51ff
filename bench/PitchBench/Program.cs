using Fretline.Platform.Pitch;

namespace Fretline.Bench.Pitch;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "detect")
            return DetectCommand.Run(args[1], Console.Out, Console.Error);
        return 0;
    }
}
