using ForestFeast.Engine;

/// <summary>The guide's spoken lines (work in progress).</summary>
public class SoundHolder : Component
{
    public void RightFoodPicked() { }
    public void WrongFoodPicked() { }
    public void WhatKindOfAnimal() { }
    public void RandomTaunt() { }
}
