// The engine's object model is used by nearly every file of this project.
global using Engine.Runtime;
