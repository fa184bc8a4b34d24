namespace ForestFeast.Engine; public static class Placeholder {}
