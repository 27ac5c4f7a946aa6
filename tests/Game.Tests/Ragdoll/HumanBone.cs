global using HumanBone = Lanternfall.Engine.HumanoidBone;
