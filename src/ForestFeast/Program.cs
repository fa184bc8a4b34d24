/// <summary>
/// Prints the type names of two referenced libraries on one line.
/// </summary>
public static class P { public static void Main(){ System.Console.WriteLine(typeof(Raylib_cs.Raylib).Name + " " + typeof(Svg.Skia.SKSvg).Name); } }
