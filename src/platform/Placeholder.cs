namespace Statuefall.Platform;
