namespace ForestFeast.Engine.RaylibBackend; public static class Placeholder {}
