using System.Text.Json.Serialization;
using Ruckmoor.Platform.Rendering;

namespace Ruckmoor.Game.Garage;

/// <summary>A named computer driver with a fixed look and racing number.</summary>
public sealed class AIRacer
{
    /// <summary>Becomes the car's scene object name.</summary>
    public string name = "Racer";
    public int carID;
    public int carDigit1, carDigit2, carDigit3;
    public int indexWheels;
    public int indexBodyColor;
    public int indexWindowColor;
    public int indexDecalColor;
    public float racingMaxSpeed = 200f;

    /// <summary>The racer's number texture, built on first use and kept.</summary>
    [JsonIgnore] public Texture2D? aiTex;
}
