// The ragdoll code names bones by the animation system's humanoid enumeration; the values are the rig's bone ids.
global using HumanBone = Lanternfall.Engine.HumanoidBone;
