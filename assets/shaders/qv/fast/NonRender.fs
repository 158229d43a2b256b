#version 330
// Draws nothing: the object keeps its place and its touch area but shows no pixel.
out vec4 finalColor;

void main()
{
    discard;
}
