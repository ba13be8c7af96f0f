namespace Dashling.Game;

/// <summary>The game's render and physics layers by name.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int Barrier = 10;
    public const int Item = 11;
    public const int Ground = 12;
    public const int Terrain = 13;
    public const int Effect = 14;
    public const int Hidden = 15;

    static readonly (string Name, int Layer)[] table =
    {
        ("Default", Default), ("UI", UI), ("Player", Player), ("Enemy", Enemy), ("Barrier", Barrier),
        ("Item", Item), ("Ground", Ground), ("Terrain", Terrain), ("Effect", Effect), ("Hidden", Hidden),
    };

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < table.Length; i++) if (table[i].Name == name) return table[i].Layer;
        return -1;
    }

    /// <summary>The name of a layer, or "" for a layer the game does not name.</summary>
    public static string LayerToName(int layer)
    {
        for (int i = 0; i < table.Length; i++) if (table[i].Layer == layer) return table[i].Name;
        return "";
    }

    /// <summary>Gives the engine's layer masks the same names, so masks can be built by name.</summary>
    public static void RegisterNames()
    {
        for (int i = 0; i < table.Length; i++)
            if (Dashling.Engine.LayerMask.LayerToName(table[i].Layer) != table[i].Name)
                Dashling.Engine.LayerMask.SetName(table[i].Layer, table[i].Name);
    }
}
