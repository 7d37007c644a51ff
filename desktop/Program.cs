namespace Fretline.Desktop;

public static class Program
{
    public static int Main(string[] args) => 0;
}
