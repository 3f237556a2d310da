namespace Pebblix.Bench; public static class Program { public static void Main(string[] a) { } }
