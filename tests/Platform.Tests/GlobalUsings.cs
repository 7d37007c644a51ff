global using Physics2D = Fretline.Platform.Physics2D.Physics2D;
global using Time = Fretline.Platform.Time.Time;
