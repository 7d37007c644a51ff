global using Fretline.Platform.Engine;
global using Physics2D = Fretline.Platform.Engine.Physics2D;
global using Time = Fretline.Platform.Engine.Time;
