namespace Trilane; internal static class GameAssembly { }
