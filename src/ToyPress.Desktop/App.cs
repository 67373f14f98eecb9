namespace ToyPress.Desktop;

public static class App
{
    public static int Run(string[] args)
    {
        return 0;
    }
}
