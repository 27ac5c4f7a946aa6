namespace Kettlebay;

/// <summary>The swinging hammer section; its motion is its animation, the base switches it on and off.</summary>
public class MolotSystem : BaseHardship { }
