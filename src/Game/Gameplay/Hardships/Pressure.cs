namespace Kettlebay;

/// <summary>The press section; its motion is its animation, the base switches it on and off.</summary>
public class Pressure : BaseHardship { }
