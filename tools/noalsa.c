// Hides ALSA, PulseAudio and JACK from the audio library so it falls back to its silent real-time device.
// Built and preloaded by tools/test.sh for test runs on machines without a sound card.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <string.h>

void *dlopen(const char *file, int mode)
{
    static void *(*real)(const char *, int);
    if (!real) real = (void *(*)(const char *, int))dlsym(RTLD_NEXT, "dlopen");
    if (file && (strstr(file, "libasound") || strstr(file, "libpulse") || strstr(file, "libjack"))) return NULL;
    return real(file, mode);
}
