#!/usr/bin/env bash
# The game's icons, rasterised from the MIT-licensed flat colour emoji set: NAME=emoji, NAME.png in
# resources/Sprites/Icons. Pickup kinds and currencies, then the quest kinds not named before them, then
# the buttons of the HUD and the menus. Re-runnable: the same package version gives the same files.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet run --project tools/IconRaster -- --package @iconify-json/fluent-emoji-flat@1.2.6 --out resources/Sprites/Icons --size 256 \
  Candy=candy Cookie=cookie Money=coin Xp=star BigXp=glowing-star Shield=shield Boost=high-voltage \
  BadgeWood=deciduous-tree BadgeWater=droplet BadgeEarth=rock Adoption=egg Skin=t-shirt \
  Fight=crossed-swords Box=package Training=flexed-biceps Evolution=dna Ultimate=collision Revive=sparkling-heart \
  ButtonHome=house ButtonBack=left-arrow ButtonPlay=play-button ButtonSettings=gear ButtonFight=crossed-swords \
  ButtonSpecial=fire ButtonHeal=adhesive-bandage ButtonEvolve=sparkles ButtonHide=see-no-evil-monkey \
  ButtonTrain=person-lifting-weights ButtonQuests=scroll ButtonNursery=baby-bottle ButtonShop=shopping-bags \
  ButtonAdopt=hatching-chick ButtonCandy=candy ButtonCookie=cookie
